using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;
using Evac.Engine.UI;

namespace Quillon.Toolkit.Tests.UI.Widgets;

/// <summary>
/// A scene with a main camera at the origin looking along +Z and one canvas on a 540 × 960 screen: the canvas is
/// 1080 × 1920 units at scale 0.5, its centre at pixel (270, 480). Helpers press and release the pointer.
/// </summary>
public sealed class WidgetUi : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly Vector2 ScreenSize = new(540f, 960f);

    public readonly Scene Scene = new();
    public readonly Camera Camera;
    public readonly Canvas Canvas;

    public WidgetUi()
    {
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.isMain = true;
        Camera.Aspect = ScreenSize.X / ScreenSize.Y;
        Canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
        EventSystem.Of(Scene).ScreenSize = ScreenSize;
        Scene.Tick(Frame);
    }

    public RectTransform CanvasRect => Canvas.RectTransform;

    /// <summary>Screen pixel of a canvas point measured from the canvas centre.</summary>
    public static Vector2 Pixel(float x, float y) => ScreenSize * 0.5f + new Vector2(x, y) * 0.5f;

    public void Press(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, true);
        Scene.Tick(Frame);
    }

    public void Release(Vector2 pixel)
    {
        Scene.Input.SetPointer(pixel, false);
        Scene.Tick(Frame);
    }

    public void Click(Vector2 pixel)
    {
        Press(pixel);
        Release(pixel);
    }

    /// <summary>Ticks whole frames of <see cref="Frame"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
            Scene.Tick(Frame);
    }

    public void Dispose() => Scene.Dispose();
}
