using Evac.Engine;

namespace Quillon.Toolkit.Tests.Vibration;

/// <summary>
/// A pretended phone for one test: a scene of its own running as <paramref name="platform"/>, with recording vibrator
/// and haptics services; its game clock starts at 0 and moves only through <see cref="At"/>. The vibration settings and
/// throttle start at their initial values, as in every new scene.
/// </summary>
public sealed class Phone : IDisposable
{
    public Phone(RuntimePlatform platform = RuntimePlatform.Android, int sdkInt = 34)
    {
        Scene = new Scene { Platform = platform };
        Android = new RecordingAndroidVibrator { SdkInt = sdkInt };
        AndroidVibrator.Service = Android;
        IosHaptics.Service = Ios;
    }

    public Scene Scene { get; }

    public RecordingAndroidVibrator Android { get; }

    public RecordingIosHaptics Ios { get; } = new();

    public Clock Clock => Scene.Clock;

    /// <summary>Runs the game clock forward to <paramref name="seconds"/> in frames no longer than the clock's cap.</summary>
    public void At(float seconds)
    {
        while (Clock.GameTime < seconds)
            Clock.BeginFrame(MathF.Min(seconds - Clock.GameTime, Clock.MaxFrameDelta));
    }

    /// <summary>The calls that made the phone do something (the vibrator's, not the lookups).</summary>
    public string[] VibratorCalls() => Android.Calls.Where(c => c.StartsWith("vibrator.", StringComparison.Ordinal)).ToArray();

    public void Dispose() => Scene.Dispose();
}
