/*
 * Gives the UI tests a running scene with one canvas, input helpers and a hit query. The helpers
 * set the pointer and then tick one frame, so their effects can be read as soon as they return.
 * The fixture owns its scene, and each test must dispose it.
 */
using System.Numerics;
using Evac.Engine.UI;

namespace Evac.Engine.Tests.UI;

using Scene = Evac.Engine.Scene;

/// <summary>A scene with one canvas on a 1080 × 1920 screen (scale 1: canvas units are pixels, centre at 540, 960) and helpers to press and release.</summary>
sealed class UiFixture : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Initialised before the constructor body runs, so the scene exists when the canvas is
    /// created.
    /// </summary>
    public readonly Scene Scene = new();
    public readonly Canvas Canvas;

    public UiFixture(int sortingOrder = 0)
    {
        Canvas = AddCanvas("canvas", sortingOrder);
        Events.ScreenSize = new Vector2(1080f, 1920f);
        // One frame lets the canvas take up the screen size before a test adds anything.
        Scene.Tick(Step);
    }

    public static Canvas AddCanvas(string name, int sortingOrder)
    {
        var canvas = SceneObject.Create<RectTransform>(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public EventSystem Events => EventSystem.Of(Scene);

    public RectTransform Element(string name, Vector2 centre, Vector2 size) => RectTransform.Create(name, Canvas.Transform, centre, size);

    /// <summary>Screen point of a canvas point measured from the canvas centre.</summary>
    public static Vector2 Screen(float x, float y) => new(540f + x, 960f + y);

    public void Press(Vector2 screen)
    {
        Scene.Input.SetPointer(screen, true);
        Scene.Tick(Step);
    }

    /// <summary>
    /// The pointer stays down, so this is a drag and not a hover.
    /// </summary>
    public void Move(Vector2 screen)
    {
        Scene.Input.SetPointer(screen, true);
        Scene.Tick(Step);
    }

    public void Release(Vector2 screen)
    {
        Scene.Input.SetPointer(screen, false);
        Scene.Tick(Step);
    }

    /// <summary>
    /// Takes two frames, with the press and the release in one each.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>
    /// Names come in the order of the hits, front first.
    /// </summary>
    public List<string> HitNames(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(screen, results);
        return results.Select(r => r.SceneObject.Name).ToList();
    }

    public void Dispose() => Scene.Dispose();
}
