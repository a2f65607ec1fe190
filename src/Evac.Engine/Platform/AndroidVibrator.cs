namespace Evac.Engine;

/// <summary>
/// The Android vibrator as the Java bridge reaches it: the "vibrator" system service of the current activity, the
/// "android.os.VibrationEffect" class and the API level in "android.os.Build$VERSION". One method per Java call, so a
/// caller can cache answers the way the device expects. Main thread only; every call is synchronous and may throw
/// whatever the bridge throws (a missing service or method).
/// </summary>
public interface IAndroidVibrator
{
    /// <summary>The static int "SDK_INT" of "android.os.Build$VERSION" (the class handle is released right after).</summary>
    int GetSdkInt();

    /// <summary>Looks up the Java class "android.os.VibrationEffect"; an opaque handle for the two calls below.</summary>
    object GetVibrationEffectClass();

    /// <summary>The static int "DEFAULT_AMPLITUDE" of the VibrationEffect class (−1 on the devices we know).</summary>
    int GetDefaultAmplitude(object vibrationEffectClass);

    /// <summary>
    /// Calls the static method <paramref name="function"/> ("createOneShot", "createWaveform") of the VibrationEffect
    /// class with <paramref name="args"/> (Java longs as <see cref="long"/>, ints as <see cref="int"/>, arrays as
    /// <c>long[]</c> / <c>int[]</c>) and returns the effect object it made, as an opaque handle.
    /// </summary>
    object CreateVibrationEffect(object vibrationEffectClass, string function, object[] args);

    /// <summary>"vibrate" with an effect from <see cref="CreateVibrationEffect"/> (API level 26 and above).</summary>
    void Vibrate(object effect);

    /// <summary>"vibrate" for <paramref name="milliseconds"/> at the device's own strength (every API level).</summary>
    void Vibrate(long milliseconds);

    /// <summary>"vibrate" with off/on timings in milliseconds, repeating from index <paramref name="repeat"/> (−1: once).</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>"hasVibrator".</summary>
    bool HasVibrator();

    /// <summary>"hasAmplitudeControl" (API level 26 and above).</summary>
    bool HasAmplitudeControl();

    /// <summary>"cancel": stops a running vibration.</summary>
    void Cancel();
}

/// <summary>Where the toolkit finds the Android vibrator. An Android build installs its bridge here at start; elsewhere the recorder stays.</summary>
public static class AndroidVibrator
{
    /// <summary>The vibrator the toolkit talks to when <see cref="Application.Platform"/> is Android. The current scene's; never null: a <see cref="RecordingAndroidVibrator"/> until one is installed.</summary>
    public static IAndroidVibrator Service
    {
        get => PhoneService<IAndroidVibrator, RecordingAndroidVibrator>.Get();
        set => PhoneService<IAndroidVibrator, RecordingAndroidVibrator>.Set(value, "install a vibrator, for example a RecordingAndroidVibrator");
    }
}
