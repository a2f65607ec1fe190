using Evac.Engine;

namespace Evac.Testing;

/// <summary>Advancing a scene in whole frames of the headless host's length (1/60 s), as every test does.</summary>
public static class SceneAdvance
{
    /// <summary>One frame: 1/60 s of real time.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Ticks <paramref name="frames"/> frames of <see cref="Frame"/>.</summary>
    public static void AdvanceFrames(this Scene scene, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            scene.Tick(Frame);
    }

    /// <summary>Ticks whole frames until at least <paramref name="seconds"/> of real time have passed (none for 0 or less).</summary>
    public static void AdvanceSeconds(this Scene scene, float seconds) => scene.AdvanceFrames(FramesIn(seconds));

    /// <summary>
    /// Ticks frames until <paramref name="condition"/> holds (checked before each frame) and returns the frames run;
    /// fails the test when it still does not hold after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public static int AdvanceUntil(this Scene scene, Func<bool> condition, float timeoutSeconds, string? what = null)
    {
        var limit = FramesIn(timeoutSeconds);
        for (var frames = 0; ; frames++)
        {
            if (condition())
                return frames;
            if (frames >= limit)
                throw new TimeoutException((what ?? "the condition") + " did not hold within " + timeoutSeconds + " s (" + limit + " frames)");
            scene.Tick(Frame);
        }
    }

    /// <summary>Whole frames in <paramref name="seconds"/>, rounded to the nearest (so 0.5 s is 30 frames).</summary>
    public static int FramesIn(float seconds) => seconds <= 0f ? 0 : (int)MathF.Round(seconds / Frame);
}
