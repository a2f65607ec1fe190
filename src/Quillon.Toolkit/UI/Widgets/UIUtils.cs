using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;
using Evac.Engine.UI;

namespace Quillon.Toolkit;

/// <summary>Helpers that place UI elements over points of the 3D world. Partial: the input-blocking test lives beside the touch input.</summary>
public static partial class UIUtils
{
    /// <summary>
    /// Moves <paramref name="uiObjectToAlign"/> so that its pivot sits on screen over <paramref name="targetWorldPosition"/>
    /// as seen by the main camera. A point at or behind the camera (depth ≤ 0) leaves the element where it is, and so does
    /// a missing main camera or an element outside any canvas. Sets the element's local position (z = 0); assumes a canvas
    /// with uniform scale and no rotation between the canvas and the element's parent. Allocation-free.
    /// </summary>
    public static void AlignToWorldPosition(Vector3 targetWorldPosition, RectTransform uiObjectToAlign) =>
        AlignToWorldPosition(targetWorldPosition, uiObjectToAlign, CanvasOf(uiObjectToAlign));

    /// <summary>The rectangle of the nearest canvas at or above <paramref name="element"/>, active or not; null outside any canvas.</summary>
    public static RectTransform? CanvasOf(RectTransform element) =>
        element.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.Transform as RectTransform;

    /// <summary>As <see cref="AlignToWorldPosition(Vector3, RectTransform)"/>, in the canvas <paramref name="canvasRect"/> found by <see cref="CanvasOf"/> (null: the element stays).</summary>
    public static void AlignToWorldPosition(Vector3 targetWorldPosition, RectTransform uiObjectToAlign, RectTransform? canvasRect)
    {
        if (canvasRect == null)
            return;
        var camera = Camera.main;
        if (camera == null)
            return;
        var viewport = camera.WorldToViewportPoint(targetWorldPosition);
        if (viewport.Z <= 0f)
            return;

        // Canvas units measured from the canvas centre.
        var size = canvasRect.Size;
        var canvasPoint = new Vector2(viewport.X * size.X, viewport.Y * size.Y) - size * 0.5f;

        var parentPosition = uiObjectToAlign.Parent?.Position ?? Vector3.Zero;
        var scale = canvasRect.LocalScale.X;
        var offset = (parentPosition - canvasRect.Position) / (scale == 0f ? 1f : scale);
        uiObjectToAlign.LocalPosition = new Vector3(canvasPoint - new Vector2(offset.X, offset.Y), 0f);
    }

    /// <summary>As <see cref="AlignToWorldPosition"/>, over the world position of <paramref name="worldObject"/>.</summary>
    public static void AlignToWorldObject(Transform worldObject, RectTransform uiObjectToAlign) =>
        AlignToWorldPosition(worldObject.Position, uiObjectToAlign);
}
