using Evac.Engine;
using Evac.Engine.Hosting;

namespace Evac.Testing;

/// <summary>Advancing a scene in whole frames of the headless host's length (1/60 s), as every test does.</summary>
public static class SceneAdvance
{
    /// <summary>One frame: 1/60 s of real time, the headless host's frame.</summary>
    public const float Frame = HeadlessHost.FrameDelta;

    /// <summary>Ticks <paramref name="frames"/> frames of <see cref="Frame"/>.</summary>
    public static void AdvanceFrames(this Scene scene, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            scene.Tick(Frame);
    }

    /// <summary>Ticks the whole frames nearest to <paramref name="seconds"/> of real time (0.5 s: 30 frames; none for 0 or less).</summary>
    public static void AdvanceSeconds(this Scene scene, float seconds) => scene.AdvanceFrames(FramesIn(seconds));

    /// <summary>
    /// Ticks frames until <paramref name="condition"/> holds (checked before each frame) and returns the frames run;
    /// fails the test when it still does not hold after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public static int AdvanceUntil(this Scene scene, Func<bool> condition, float timeoutSeconds, string? what = null) =>
        scene.AdvanceUntil(condition, timeoutSeconds, () => what ?? "the condition");

    /// <summary>As <see cref="AdvanceUntil(Scene, Func{bool}, float, string?)"/>, with <paramref name="what"/> asked only on a timeout (to tell what the scene was doing).</summary>
    public static int AdvanceUntil(this Scene scene, Func<bool> condition, float timeoutSeconds, Func<string> what)
    {
        var limit = FramesIn(timeoutSeconds);
        for (var frames = 0; ; frames++)
        {
            if (condition())
                return frames;
            if (frames >= limit)
                throw new TimeoutException(what() + " did not hold within " + timeoutSeconds + " s (" + limit + " frames)");
            scene.Tick(Frame);
        }
    }

    /// <inheritdoc cref="AdvanceFrames(Scene, int)"/>
    public static void AdvanceFrames(this ISceneFixture fixture, int frames = 1) => fixture.Scene.AdvanceFrames(frames);

    /// <inheritdoc cref="AdvanceSeconds(Scene, float)"/>
    public static void AdvanceSeconds(this ISceneFixture fixture, float seconds) => fixture.Scene.AdvanceSeconds(seconds);

    /// <inheritdoc cref="AdvanceUntil(Scene, Func{bool}, float, string?)"/>
    public static int AdvanceUntil(this ISceneFixture fixture, Func<bool> condition, float timeoutSeconds, string? what = null) =>
        fixture.Scene.AdvanceUntil(condition, timeoutSeconds, what);

    /// <inheritdoc cref="AdvanceUntil(Scene, Func{bool}, float, Func{string})"/>
    public static int AdvanceUntil(this ISceneFixture fixture, Func<bool> condition, float timeoutSeconds, Func<string> what) =>
        fixture.Scene.AdvanceUntil(condition, timeoutSeconds, what);

    /// <summary>Whole frames in <paramref name="seconds"/>, rounded to the nearest (so 0.5 s is 30 frames).</summary>
    public static int FramesIn(float seconds) => seconds <= 0f ? 0 : (int)MathF.Round(seconds / Frame);
}

/// <summary>A test fixture built around one scene (a test game, a UI, a combat scene): the advance helpers work on it directly.</summary>
public interface ISceneFixture
{
    Scene Scene { get; }
}
