namespace Evac.Engine;

/// <summary>
/// The clocks of one scene. The frame loop advances it once per frame from the host's real frame delta;
/// gameplay reads it through <see cref="Time"/>. Units are seconds.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step: 1/60 s of game clock.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Most physics steps one frame runs.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>
    /// Upper bound of a scaled frame delta: the game time of <see cref="MaxStepsPerFrame"/> physics steps (8/60 s). A slow
    /// frame slows the game down instead of running more steps (the "spiral of death"), and the game clock never runs
    /// ahead of physics: after any frame, game time minus the stepped time is less than one <see cref="FixedStep"/>.
    /// </summary>
    public const float MaxFrameDelta = MaxStepsPerFrame * FixedStep;

    float timeScale = 1f;

    /// <summary>Game clock: sum of the scaled frame deltas.</summary>
    public float GameTime { get; private set; }

    /// <summary>Scaled frame delta of the current frame (real delta × time scale), capped at <see cref="MaxFrameDelta"/>. Inside a physics step it is <see cref="FixedStep"/>.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real-time clock: sum of the real frame deltas, not affected by the time scale.</summary>
    public float RealTime { get; private set; }

    /// <summary>Real (unscaled, uncapped) delta of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frames started since the scene was created; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scale applied to the game clock; 0 freezes game time and physics steps, not real time. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Starts a frame that lasted <paramref name="realDelta"/> real seconds. The frame loop calls it; tests of plain classes may too.</summary>
    public void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
            realDelta = 0f;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = MathF.Min(realDelta * timeScale, MaxFrameDelta);
        GameTime += DeltaTime;
    }

    [ThreadStatic] static Clock? current;

    /// <summary>The clock of the scene being run or built on this thread; a scene makes its clock current when it is created and each time it ticks.</summary>
    public static Clock Current
    {
        get => current ??= new Clock();
        set => current = value;
    }
}

/// <summary>Static access to the clocks of the current scene (see <see cref="Clock"/>), for components and plain classes alike.</summary>
public static class Time
{
    /// <inheritdoc cref="Clock.GameTime"/>
    public static float GameTime => Clock.Current.GameTime;

    /// <inheritdoc cref="Clock.DeltaTime"/>
    public static float DeltaTime => Clock.Current.DeltaTime;

    /// <inheritdoc cref="Clock.RealTime"/>
    public static float RealTime => Clock.Current.RealTime;

    /// <inheritdoc cref="Clock.RealDeltaTime"/>
    public static float RealDeltaTime => Clock.Current.RealDeltaTime;

    /// <inheritdoc cref="Clock.FixedStep"/>
    public static float FixedDeltaTime => Clock.FixedStep;

    /// <inheritdoc cref="Clock.FrameCount"/>
    public static int FrameCount => Clock.Current.FrameCount;

    /// <inheritdoc cref="Clock.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.Current.TimeScale;
        set => Clock.Current.TimeScale = value;
    }
}
