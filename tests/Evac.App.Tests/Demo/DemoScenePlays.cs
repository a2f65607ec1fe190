/*
 * Plays the demo scene without a window and checks walking, the knock-back, the burst pad and the
 * canvas controls. xUnit makes a new instance for each test, so every test starts from a freshly
 * built scene with its counters untouched. Tests steer by setting pointer, key or text input and
 * then advancing frames, because the scene reacts only while frames run. They then read the
 * outcome from the walker and the other components found in the scene.
 */
using System.Numerics;
using Evac.App.Demo;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Input;
using Evac.Engine.Navigation;
using Evac.Engine.Rendering;
using Evac.Engine.UI;

namespace Evac.App.Tests.Demo;

using Scene = Evac.Engine.Scene;

/// <summary>
/// The demo scene played headless, through the same input a window feeds it: presses at screen points and key states.
/// </summary>
public sealed class DemoScenePlays : IDisposable
{
    readonly Scene scene;
    readonly NavigateToClick walker;

    public DemoScenePlays()
    {
        scene = DemoScene.Build();
        // The size is set before the first frame, so that frame and the later screen points share
        // one 540 × 960 screen.
        scene.Screen.SetSize(540, 960);
        scene.AdvanceFrames();
        walker = scene.FindObjectOfType<NavigateToClick>()!;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Gives the press and the release a frame each, so the scene sees both states. The pointer
    /// ends up released, which lets a second call at the same point count as a new press.
    /// </summary>
    void Press(Vector2 screenPoint)
    {
        scene.Input.SetPointer(screenPoint, true);
        scene.AdvanceFrames();
        scene.Input.SetPointer(screenPoint, false);
        scene.AdvanceFrames();
    }

    void Tap(Key key)
    {
        scene.Input.SetKey(key, true);
        scene.AdvanceFrames();
        scene.Input.SetKey(key, false);
        scene.AdvanceFrames();
    }

    /// <summary>
    /// Drops the depth, so the point must lie in front of the camera for the result to be a usable
    /// press position.
    /// </summary>
    Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static float FlatSpeed(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    [Fact]
    public void TheCapsuleWalksRoundTheBarrierToTheClickedGroundPoint()
    {
        var goal = new Vector3(-2f, 0f, 3f);
        Press(OnScreen(goal));

        Assert.Equal(NavMeshPathStatus.PathComplete, walker.Path.status);
        Assert.True(walker.Path.cornerCount >= 3, "a straight line crosses the barrier: the path must turn");
        // Over 10 s of game clock the capsule arrives; wherever it passes the barrier's line it is beyond its open end.
        var crossedAt = float.NaN;
        for (var i = 0; i < 600 && walker.IsWalking; i++)
        {
            var before = walker.Feet;
            scene.AdvanceFrames();
            // The product is zero or negative when the step touches or passes z = 1: from 0.95 to
            // 1.05 it is -0.05 × 0.05. If that never happens, crossedAt stays NaN, and the
            // comparison below fails.
            if ((before.Z - 1f) * (walker.Feet.Z - 1f) <= 0f)
                crossedAt = walker.Feet.X;
        }
        Assert.False(walker.IsWalking, "still walking after 10 s");
        Assert.True(crossedAt > DemoScene.BarrierEndX, $"crossed the barrier's line at x = {crossedAt}");
        // Height is flattened out here so that this measures ground distance only; the next check
        // covers height.
        Assert.True(Vector3.Distance(walker.Feet with { Y = 0f }, goal) < 0.3f, $"stopped at {walker.Feet}, not at {goal}");
        Assert.True(MathF.Abs(walker.Feet.Y) < 0.05f, $"feet left the floor: {walker.Feet}");
    }

    [Fact]
    public void SpaceKnocksTheCapsuleBackAndItSlidesToAStop()
    {
        // Facing the near wall, so that it is knocked toward the barrier, 4.3 units of open floor away.
        walker.Body!.rotation = Rotations.LookRotation(-Vector3.UnitZ);
        scene.AdvanceFrames();
        var start = walker.Feet;
        Tap(Key.Space);
        Assert.True(FlatSpeed(walker.Body.velocity) > 5f, "the impulse gives speed at once");

        // Within 3 s friction and drag have stopped it, short of the barrier: it slid, it did not hit anything.
        scene.AdvanceFrames(180);
        var moved = walker.Feet - start;
        Assert.True(FlatSpeed(walker.Body.velocity) < 0.05f, $"still sliding at {walker.Body.velocity}");
        // The capsule faces -Z, so a backward slide shows as positive Z with almost no X.
        Assert.True(moved.Z > 1.5f && moved.Z < 4f && MathF.Abs(moved.X) < 0.1f, $"slid by {moved}");
        Assert.Equal(1, walker.KnockBacks);
    }

    [Fact]
    public void ThePadBurstsWhenTheCapsuleStepsOnIt()
    {
        var pad = scene.FindObjectOfType<BurstOnEnter>()!;
        Press(OnScreen(pad.Transform.Position));
        scene.AdvanceUntil(() => pad.Entries > 0, 5f, "the walker on the pad");

        Assert.Equal(1, pad.Entries);
        Assert.True(pad.sparks!.particleCount > 0);
    }

    [Fact]
    public void PressesOnTheCanvasWorkItsControlsAndNeverMoveTheCapsule()
    {
        var hud = scene.FindObjectOfType<DemoHud>()!;
        var button = scene.FindObjectOfType<Button>()!;
        var toggle = scene.FindObjectOfType<Toggle>()!;
        var field = scene.FindObjectOfType<InputField>()!;
        var trail = scene.FindObjectOfType<Evac.Engine.Effects.TrailRenderer>()!;

        Press(Centre(button.SceneObject));
        Press(Centre(button.SceneObject));
        Press(Centre(toggle.SceneObject));
        // The field must have focus before the text and keys arrive. The Space key adds no
        // character of its own, so the expected text keeps just the one typed space.
        Press(Centre(field.SceneObject));
        scene.Input.TypeText("Olá ");
        scene.AdvanceFrames();
        Tap(Key.Space); // typed into the field, not a knock-back
        Tap(Key.Enter);

        Assert.Equal(2, hud.Clicks);
        Assert.Equal("Clicks: 2", hud.clicksLabel!.text);
        Assert.False(toggle.IsOn);
        Assert.False(trail.emitting);
        Assert.Equal("Olá ", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(0, walker.KnockBacks);
        Assert.False(walker.IsWalking);
    }

    /// <summary>
    /// Averages two opposite corners: (100, 200) and (300, 260) give (200, 230). The canvas's world
    /// coordinates serve directly as screen points, without a camera projection.
    /// </summary>
    static Vector2 Centre(SceneObject element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)element.Transform).GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }
}
