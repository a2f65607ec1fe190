using System.Numerics;

namespace Evac.Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen. Its object must have a <see cref="UI.RectTransform"/> and should be a scene
/// root (or sit under an untransformed object). Each frame, before input and before drawing, the canvas fits its
/// rectangle to the screen: the rectangle is the screen size divided by <see cref="ScaleFactor"/>, centred on the
/// screen, and its local scale is <see cref="ScaleFactor"/>, so canvas units below it map to screen pixels (origin bottom-left).
/// <para>
/// Scaling matches width or height like the usual canvas scaler: the scale factor is
/// 2^lerp(log2(screen width / reference width), log2(screen height / reference height), <see cref="matchWidthOrHeight"/>).
/// With the default 0.5 a window of the reference aspect scales exactly, a wider one shows more canvas horizontally and a
/// taller one more vertically; nothing is letter-boxed, so anchors decide where elements go on other aspects.
/// </para>
/// Canvases draw in ascending <see cref="sortingOrder"/> (later ones on top); equal orders keep the order in which they
/// were enabled. A canvas below another canvas is drawn as part of the outer one.
/// </summary>
public class Canvas : Behaviour
{
    /// <summary>The canvas size, in canvas units, that a screen of the same size in pixels shows at scale 1. Portrait by default.</summary>
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, values between blend the two in log space.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Drawing and hit-testing order among canvases: higher draws on top and is hit first.</summary>
    public int sortingOrder;

    EventSystem? registeredWith;

    /// <summary>Screen pixels per canvas unit, as of the last fit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException("the canvas '" + Name + "' needs a RectTransform: create its object with SceneObject.Create<RectTransform>");

    /// <summary>True when a canvas of an ancestor object holds this one (it then draws as part of that canvas).</summary>
    public bool IsNested => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() != null;

    /// <summary>The scale factor for a screen of <paramref name="screenSize"/> pixels (see the class comment).</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0)
            return 1f;
        var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Fits the canvas rectangle to a screen of <paramref name="screenSize"/> pixels. The event system calls it; tests may too.</summary>
    public void Fit(Vector2 screenSize)
    {
        var rect = RectTransform;
        ScaleFactor = ComputeScaleFactor(screenSize);
        rect.SetAnchorsAndSize(new Vector2(0.5f), new Vector2(0.5f), screenSize / ScaleFactor);
        rect.Pivot = new Vector2(0.5f);
        var centre = new Vector3(screenSize * 0.5f, 0f);
        if (rect.LocalPosition != centre)
            rect.LocalPosition = centre;
        var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        if (rect.LocalScale != scale)
            rect.LocalScale = scale;
        if (rect.LocalRotation != Quaternion.Identity)
            rect.LocalRotation = Quaternion.Identity;
    }

    internal override void OnAttached()
    {
        if (Transform is not UI.RectTransform)
            Log.Error("the canvas '" + Name + "' needs a RectTransform: create its object with SceneObject.Create<RectTransform>");
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is not { } scene || IsNested || Transform is not UI.RectTransform)
            return;
        registeredWith = EventSystem.Of(scene);
        registeredWith.Register(this);
    }

    protected internal override void OnDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }
}

/// <summary>
/// Fades and locks a whole branch of the UI. Alpha multiplies the colours of every graphic on this object and below it,
/// and multiplies with the alpha of groups above. A group with <see cref="interactable"/> off makes the buttons, toggles
/// and input fields below it ignore presses; one with <see cref="blocksRaycasts"/> off takes the graphics below it out of
/// hit tests (presses go to what lies behind). A disabled group has no effect. An alpha of 0 hides but still catches presses.
/// </summary>
public class CanvasGroup : Behaviour
{
    /// <summary>0 (invisible) to 1 (as drawn); values outside are clamped when used.</summary>
    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>The alpha, interactable and blocks-raycasts values that apply to <paramref name="obj"/> through every enabled group on it and its ancestors.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(SceneObject obj)
    {
        var a = 1f;
        bool interact = true, blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } group)
                {
                    a *= Math.Clamp(group.alpha, 0f, 1f);
                    interact &= group.interactable;
                    blocks &= group.blocksRaycasts;
                }
            }
        }
        return (a, interact, blocks);
    }
}
