using System.Numerics;

namespace Evac.Engine.UI;

/// <summary>What the event system tells a handler about a press. Positions in screen pixels, origin bottom-left.</summary>
/// <param name="Position">Where the pointer is now.</param>
/// <param name="PressPosition">Where the press began.</param>
/// <param name="PressedObject">The object that received the press (the one with the down handler, or else the click handler), or null.</param>
public sealed record PointerEventData(Vector2 Position, Vector2 PressPosition, SceneObject? PressedObject);

/// <summary>A component that wants to know when a press begins over its element (or over a graphic below it in the hierarchy that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    /// <summary>Called in the input phase of the frame (systems' early update), before the physics steps.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A component that wants to know when the press it received ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called in the input phase of the frame, on the object that received the press.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A component that wants to know when a press and its release both happened over its element.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called in the input phase of the frame, after <see cref="IPointerUpHandler.OnPointerUp"/>.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>One UI graphic under a screen point.</summary>
/// <param name="Graphic">The graphic that was hit.</param>
/// <param name="Depth">Its place in the drawing order of all canvases (higher is in front).</param>
/// <param name="ScreenPosition">The point that was tested, screen pixels.</param>
public readonly record struct RaycastResult(Graphic Graphic, int Depth, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
