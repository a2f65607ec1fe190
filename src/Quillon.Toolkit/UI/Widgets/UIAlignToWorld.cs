using System.Numerics;
using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit;

/// <summary>Keeps its UI element over a fixed world point (see <see cref="UIUtils.AlignToWorldPosition"/>).</summary>
public class UIAlignToWorldPosition : Behaviour
{
    /// <summary>World point to show the element over.</summary>
    public Vector3 targetPosition;

    /// <summary>Re-align every frame (for a moving camera or a changed <see cref="targetPosition"/>); otherwise only before the first frame and on <see cref="AlignNow"/>.</summary>
    public bool keepAligned;

    /// <summary>The element's own rectangle, looked up before the first frame when not set.</summary>
    public RectTransform? rectTransform;

    // The canvas of the element, found again when the element or its parent changes (a pop re-aligns every frame).
    RectTransform? canvasRect;
    RectTransform? canvasOf;
    Transform? canvasFoundUnder;

    /// <summary>Aligns the element to <see cref="targetPosition"/> at once.</summary>
    public void AlignNow()
    {
        if (rectTransform == null)
            return;
        var parent = rectTransform.Parent;
        if (canvasOf != rectTransform || canvasFoundUnder != parent || !canvasRect.IsAlive())
        {
            canvasRect = UIUtils.CanvasOf(rectTransform);
            canvasOf = rectTransform;
            canvasFoundUnder = parent;
        }
        UIUtils.AlignToWorldPosition(targetPosition, rectTransform, canvasRect);
    }

    /// <summary>Before the first frame: finds the own rectangle and aligns once.</summary>
    protected override void Start()
    {
        if (!rectTransform.IsAlive())
            rectTransform = Transform as RectTransform;
        AlignNow();
    }

    /// <summary>Each frame, after the input and physics phases.</summary>
    protected override void Update()
    {
        if (keepAligned)
            AlignNow();
    }
}

/// <summary>Keeps its UI element over a world object (see <see cref="UIUtils.AlignToWorldObject"/>).</summary>
public class UIAlignToWorldTarget : Behaviour
{
    /// <summary>The world object to show the element over; while null the element stays where it is.</summary>
    public Transform? target;

    /// <summary>Re-align every frame; otherwise only before the first frame.</summary>
    public bool keepAligned;

    /// <summary>The element's own rectangle, looked up before the first frame when not set.</summary>
    public RectTransform? rectTransform;

    /// <summary>Before the first frame: finds the own rectangle and aligns once if a target is set.</summary>
    protected override void Start()
    {
        if (!rectTransform.IsAlive())
            rectTransform = Transform as RectTransform;
        Align();
    }

    /// <summary>Each frame, after the input and physics phases.</summary>
    protected override void Update()
    {
        if (keepAligned)
            Align();
    }

    void Align()
    {
        if (target.IsAlive() && rectTransform != null)
            UIUtils.AlignToWorldObject(target!, rectTransform);
    }
}
