using Evac.Engine;

namespace Quillon.Toolkit.Vibration;

/// <summary>
/// Drives the Android vibrator through the engine's Java bridge (<see cref="AndroidVibrator.Service"/>). Only when
/// <see cref="Application.Platform"/> is Android does anything reach the bridge; elsewhere every operation does nothing
/// and the queries answer 0 / false. The bridge's answers (API level, default amplitude, vibrator and amplitude
/// support) are asked once and cached in the current scene; installing another bridge starts the cache over. A bridge call that throws is
/// contained here: the request is lost, the first failure of a bridge is logged as an exception, the game carries on.
/// Main thread only; the calls are synchronous.
/// </summary>
public static class AndroidVibrationManager
{
    /// <summary>First API level with vibration effects and amplitudes; below it only plain timed vibrations exist.</summary>
    const int EffectsApiLevel = 26;

    /// <summary>The bridge's answers, asked once: one set per scene (each game has its own bridge) and per bridge.</summary>
    sealed class BridgeAnswers
    {
        public IAndroidVibrator? For;
        public object? VibrationEffectClass;
        public int? DefaultAmplitude;
        public bool? HasVibrator;
        public bool? HasAmplitudeControl;
        public int? SdkInt;
        public bool FailureLogged;
    }

    /// <summary>The vibrator service on Android and its cached answers (kept in the current scene), null on every other platform.</summary>
    static IAndroidVibrator? Bridge(out BridgeAnswers answers)
    {
        answers = Scene.Current?.Service<BridgeAnswers>() ?? new BridgeAnswers();
        if (Application.Platform != RuntimePlatform.Android)
            return null;
        var service = AndroidVibrator.Service;
        if (!ReferenceEquals(service, answers.For))
        {
            answers.VibrationEffectClass = null;
            answers.DefaultAmplitude = null;
            answers.HasVibrator = null;
            answers.HasAmplitudeControl = null;
            answers.SdkInt = null;
            answers.FailureLogged = false;
            answers.For = service;
        }
        return service;
    }

    /// <summary>The Android API level ("SDK_INT" of "android.os.Build$VERSION"), read once; 0 off Android or when the read fails.</summary>
    public static int getSDKInt()
    {
        var v = Bridge(out var answers);
        if (v == null)
            return 0;
        if (answers.SdkInt == null)
        {
            try
            {
                answers.SdkInt = v.GetSdkInt();
            }
            catch (Exception e)
            {
                Contain(answers, e);
                return 0;
            }
        }
        return answers.SdkInt.Value;
    }

    /// <summary>The "android.os.VibrationEffect" class handle, looked up on first use; null off Android or when the lookup fails.</summary>
    public static object? GetVibrationEffectClass()
    {
        var v = Bridge(out var answers);
        if (v == null)
            return null;
        if (answers.VibrationEffectClass == null)
        {
            try
            {
                answers.VibrationEffectClass = v.GetVibrationEffectClass();
            }
            catch (Exception e)
            {
                Contain(answers, e);
            }
        }
        return answers.VibrationEffectClass;
    }

    /// <summary>"DEFAULT_AMPLITUDE" of the VibrationEffect class, read once; −1 (the Android value) when it cannot be read.</summary>
    public static int GetDefaultAmplitude()
    {
        var v = Bridge(out var answers);
        if (v == null)
            return -1;
        if (answers.DefaultAmplitude == null)
        {
            var effectClass = GetVibrationEffectClass();
            if (effectClass == null)
                return -1;
            try
            {
                answers.DefaultAmplitude = v.GetDefaultAmplitude(effectClass);
            }
            catch (Exception e)
            {
                Contain(answers, e);
                return -1;
            }
        }
        return answers.DefaultAmplitude.Value;
    }

    /// <summary>Vibrates for <paramref name="milliseconds"/> at the device's default amplitude.</summary>
    public static void CreateOneShot(long milliseconds)
    {
        if (getSDKInt() < EffectsApiLevel)
            OldVibrate(milliseconds);
        else
            CreateOneShot(milliseconds, GetDefaultAmplitude());
    }

    /// <summary>Vibrates for <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255, −1: default); below API level 26 the amplitude is dropped.</summary>
    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        if (getSDKInt() < EffectsApiLevel)
            OldVibrate(milliseconds);
        else
            CreateVibrationEffect("createOneShot", milliseconds, amplitude);
    }

    /// <summary>Vibrates a pattern of off/on <paramref name="timings"/> in milliseconds, repeating from index <paramref name="repeat"/> (−1: once).</summary>
    public static void CreateWaveform(long[] timings, int repeat)
    {
        if (getSDKInt() < EffectsApiLevel)
            OldVibrate(timings, repeat);
        else
            CreateVibrationEffect("createWaveform", timings, repeat);
    }

    /// <summary>As <see cref="CreateWaveform(long[], int)"/> with one amplitude per timing; below API level 26 the amplitudes are dropped.</summary>
    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (getSDKInt() < EffectsApiLevel)
            OldVibrate(timings, repeat);
        else
            CreateVibrationEffect("createWaveform", timings, amplitudes, repeat);
    }

    /// <summary>Calls the static VibrationEffect method <paramref name="function"/> with <paramref name="args"/>, then "vibrate" with the effect it made.</summary>
    public static void CreateVibrationEffect(string function, params object[] args)
    {
        var v = Bridge(out var answers);
        if (v == null)
            return;
        var effectClass = GetVibrationEffectClass();
        if (effectClass == null)
            return;
        try
        {
            v.Vibrate(v.CreateVibrationEffect(effectClass, function, args));
        }
        catch (Exception e)
        {
            Contain(answers, e);
        }
    }

    /// <summary>"vibrate" for <paramref name="milliseconds"/>: the call of every API level.</summary>
    public static void OldVibrate(long milliseconds)
    {
        var v = Bridge(out var answers);
        if (v == null)
            return;
        try
        {
            v.Vibrate(milliseconds);
        }
        catch (Exception e)
        {
            Contain(answers, e);
        }
    }

    /// <summary>"vibrate" with a pattern and a repeat index: the call of every API level.</summary>
    public static void OldVibrate(long[] pattern, int repeat)
    {
        var v = Bridge(out var answers);
        if (v == null)
            return;
        try
        {
            v.Vibrate(pattern, repeat);
        }
        catch (Exception e)
        {
            Contain(answers, e);
        }
    }

    /// <summary>"hasVibrator", asked once; false off Android or when the call fails.</summary>
    public static bool HasVibrator()
    {
        var v = Bridge(out var answers);
        if (v == null)
            return false;
        if (answers.HasVibrator == null)
        {
            try
            {
                answers.HasVibrator = v.HasVibrator();
            }
            catch (Exception e)
            {
                Contain(answers, e);
                return false;
            }
        }
        return answers.HasVibrator.Value;
    }

    /// <summary>"hasAmplitudeControl", asked once; false below API level 26, off Android or when the call fails.</summary>
    public static bool HasAmplituideControl()
    {
        var v = Bridge(out var answers);
        if (v == null)
            return false;
        if (answers.HasAmplitudeControl == null)
        {
            if (getSDKInt() < EffectsApiLevel)
            {
                answers.HasAmplitudeControl = false;
            }
            else
            {
                try
                {
                    answers.HasAmplitudeControl = v.HasAmplitudeControl();
                }
                catch (Exception e)
                {
                    Contain(answers, e);
                    return false;
                }
            }
        }
        return answers.HasAmplitudeControl.Value;
    }

    /// <summary>"cancel": stops a running vibration.</summary>
    public static void Cancel()
    {
        var v = Bridge(out var answers);
        if (v == null)
            return;
        try
        {
            v.Cancel();
        }
        catch (Exception e)
        {
            Contain(answers, e);
        }
    }

    /// <summary>Always true: the calls are safe everywhere (they do nothing off Android).</summary>
    public static bool IsSupport() => true;

    static void Contain(BridgeAnswers answers, Exception e)
    {
        if (answers.FailureLogged)
            return;
        answers.FailureLogged = true;
        Log.Exception(e);
    }
}
