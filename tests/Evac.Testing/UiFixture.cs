using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;
using Evac.Engine.UI;

namespace Evac.Testing;

/// <summary>
/// A scene with a main camera at the origin looking along +Z and one canvas (1080 × 1920 units) on a screen of
/// <see cref="ScreenSize"/>: on the default 1080 × 1920 screen canvas units are pixels (centre at 540, 960); on
/// <see cref="Phone"/> (540 × 960) the canvas is at scale 0.5 (centre at 270, 480). Nothing is pressed yet and one frame
/// has run. Press, move and release each run one frame.
/// </summary>
public sealed class UiFixture : ISceneFixture, IDisposable
{
    /// <summary>The canvas size in units; on a screen of this size a unit is a pixel.</summary>
    public static readonly Vector2 Full = new(1080f, 1920f);

    /// <summary>A phone's screen: half the canvas in each direction.</summary>
    public static readonly Vector2 Phone = new(540f, 960f);

    public UiFixture(Vector2? screen = null, int sortingOrder = 0)
    {
        ScreenSize = screen ?? Full;
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.isMain = true;
        Camera.Aspect = ScreenSize.X / ScreenSize.Y;
        Canvas = AddCanvas("Canvas", sortingOrder);
        Events.ScreenSize = ScreenSize;
        Scene.AdvanceFrames();
    }

    public Scene Scene { get; } = new();

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public Vector2 ScreenSize { get; }

    public RectTransform CanvasRect => Canvas.RectTransform;

    public EventSystem Events => EventSystem.Of(Scene);

    /// <summary>Another canvas in the current scene, drawn by <paramref name="sortingOrder"/>.</summary>
    public static Canvas AddCanvas(string name, int sortingOrder)
    {
        var canvas = SceneObject.Create<RectTransform>(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element of <paramref name="size"/> centred at <paramref name="centre"/> (canvas units from its centre).</summary>
    public RectTransform Element(string name, Vector2 centre, Vector2 size) => RectTransform.Create(name, Canvas.Transform, centre, size);

    /// <summary>Screen pixel of a canvas point measured from the canvas centre.</summary>
    public Vector2 At(float x, float y) => ScreenSize * 0.5f + new Vector2(x, y) * (ScreenSize.X / Full.X);

    public void Press(Vector2 screen) => Pointer(screen, true);

    public void Move(Vector2 screen) => Pointer(screen, true);

    public void Release(Vector2 screen) => Pointer(screen, false);

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    void Pointer(Vector2 screen, bool down)
    {
        Scene.Input.SetPointer(screen, down);
        Scene.AdvanceFrames();
    }

    /// <summary>Names of the UI elements under <paramref name="screen"/>, front-most first.</summary>
    public List<string> HitNames(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(screen, results);
        return results.Select(r => r.SceneObject.Name).ToList();
    }

    public void Dispose() => Scene.Dispose();
}
