using Evac.Engine;
using Quillon.Toolkit.Vibration;

namespace Quillon.Toolkit.Tests.Vibration;

/// <summary>Tests that set the platform, the phone services and the vibration statics (process-wide) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhoneServicesTests
{
    public const string Name = "Phone services";
}

/// <summary>
/// A pretended phone for one test: the platform, fresh recording services, the vibration settings at their initial values
/// with a fresh throttle, and a manual game clock starting at 0. Disposing puts everything back.
/// </summary>
public sealed class Phone : IDisposable
{
    readonly Clock previousClock = Clock.Current;

    public Phone(RuntimePlatform platform = RuntimePlatform.Android, int sdkInt = 34)
    {
        Application.Platform = platform;
        Android = new RecordingAndroidVibrator { SdkInt = sdkInt };
        AndroidVibrator.Service = Android;
        IosHaptics.Service = Ios;
        Clock.Current = Clock;
        RestoreSettings();
    }

    public RecordingAndroidVibrator Android { get; }

    public RecordingIosHaptics Ios { get; } = new();

    public Clock Clock { get; } = new();

    /// <summary>Runs the game clock forward to <paramref name="seconds"/> in frames no longer than the clock's cap.</summary>
    public void At(float seconds)
    {
        while (Clock.GameTime < seconds)
            Clock.BeginFrame(MathF.Min(seconds - Clock.GameTime, Clock.MaxFrameDelta));
    }

    /// <summary>The calls that made the phone do something (the vibrator's, not the lookups).</summary>
    public string[] VibratorCalls() => Android.Calls.Where(c => c.StartsWith("vibrator.", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        RestoreSettings();
        Application.ResetPlatform();
        AndroidVibrator.Service = new RecordingAndroidVibrator();
        IosHaptics.Service = new RecordingIosHaptics();
        Clock.Current = previousClock;
    }

    static void RestoreSettings()
    {
        VibrationManager.Enabled = true;
        VibrationManager.LogEnabled = true;
        VibrationManager.MinDelay = 0.1f;
        VibrationManager.ResetThrottle();
    }
}
