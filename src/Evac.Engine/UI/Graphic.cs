using System.Numerics;

namespace Evac.Engine.UI;

/// <summary>
/// Something drawn on a canvas and hit by presses over its rectangle. Graphics draw in hierarchy order under their canvas:
/// later siblings and children in front of earlier ones. The host draws <see cref="Image"/>, <see cref="Text"/> and
/// <see cref="RichText"/>; any other graphic draws nothing and serves as a hit area (see <see cref="EmptyGraphic"/>).
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Colour of the graphic, multiplied with <see cref="Tint"/> and the alpha of the enclosing groups when drawn.</summary>
    public Color color = Color.White;

    /// <summary>Whether presses and <see cref="EventSystem.RaycastAll"/> can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>A colour multiplier owned by the button, toggle or input field that uses this graphic (pressed or disabled look).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException("the UI graphic '" + Name + "' needs a RectTransform: create its object with SceneObject.Create<RectTransform>");

    /// <summary>The nearest canvas on this object or its ancestors, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>
    /// The graphic's own hit test, asked only for points inside its rectangle (screen pixels). The default accepts them
    /// all, whatever the colour or alpha; override it for finer shapes.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint) => true;

    internal override void OnAttached()
    {
        if (Transform is not UI.RectTransform)
            Log.Error("the UI graphic '" + Name + "' needs a RectTransform: create its object with SceneObject.Create<RectTransform>");
    }
}

/// <summary>A graphic that draws nothing: an invisible area over its rectangle that catches presses.</summary>
public class EmptyGraphic : Graphic
{
}
