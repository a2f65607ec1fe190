using System.Globalization;

namespace Evac.Engine;

/// <summary>
/// Stand-in for the Android vibrator on machines that have none (the desktop, tests): it vibrates nothing, logs
/// nothing, answers from its settable properties and writes each call it was asked, in order, into <see cref="Calls"/>
/// as the Java call would read, for example <c>android.os.Build$VERSION.SDK_INT</c>,
/// <c>android.os.VibrationEffect.createOneShot(25, 64)</c>,
/// <c>vibrator.vibrate(android.os.VibrationEffect.createOneShot(25, 64))</c>, <c>vibrator.vibrate(25)</c>,
/// <c>vibrator.vibrate([0, 25], -1)</c>, <c>vibrator.cancel()</c>.
/// </summary>
public sealed class RecordingAndroidVibrator : IAndroidVibrator
{
    const string EffectClassName = "android.os.VibrationEffect";

    /// <summary>Answer of <see cref="GetSdkInt"/>: the API level of the pretended device (26 is the first with vibration effects).</summary>
    public int SdkInt { get; set; } = 34;

    /// <summary>Answer of <see cref="GetDefaultAmplitude"/>; −1 as on Android.</summary>
    public int DefaultAmplitude { get; set; } = -1;

    public bool HasVibratorAnswer { get; set; } = true;

    public bool HasAmplitudeControlAnswer { get; set; } = true;

    /// <summary>When set, every call is recorded and then throws this: a bridge whose service or method is missing.</summary>
    public Exception? Failure { get; set; }

    /// <summary>The calls asked so far, oldest first.</summary>
    public List<string> Calls { get; } = new();

    public int GetSdkInt()
    {
        Record("android.os.Build$VERSION.SDK_INT");
        return SdkInt;
    }

    public object GetVibrationEffectClass()
    {
        Record("class " + EffectClassName);
        return EffectClassName;
    }

    public int GetDefaultAmplitude(object vibrationEffectClass)
    {
        Record(vibrationEffectClass + ".DEFAULT_AMPLITUDE");
        return DefaultAmplitude;
    }

    public object CreateVibrationEffect(object vibrationEffectClass, string function, object[] args)
    {
        var effect = vibrationEffectClass + "." + function + "(" + string.Join(", ", args.Select(Format)) + ")";
        Record(effect);
        return new RecordedEffect(effect);
    }

    public void Vibrate(object effect) => Record("vibrator.vibrate(" + effect + ")");

    public void Vibrate(long milliseconds) => Record("vibrator.vibrate(" + Format(milliseconds) + ")");

    public void Vibrate(long[] pattern, int repeat) => Record("vibrator.vibrate(" + Format(pattern) + ", " + Format(repeat) + ")");

    public bool HasVibrator()
    {
        Record("vibrator.hasVibrator()");
        return HasVibratorAnswer;
    }

    public bool HasAmplitudeControl()
    {
        Record("vibrator.hasAmplitudeControl()");
        return HasAmplitudeControlAnswer;
    }

    public void Cancel() => Record("vibrator.cancel()");

    void Record(string call)
    {
        Calls.Add(call);
        if (Failure != null)
            throw Failure;
    }

    static string Format(object value) => value switch
    {
        long[] longs => "[" + string.Join(", ", longs.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]",
        int[] ints => "[" + string.Join(", ", ints.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    /// <summary>The effect handle: prints as the call that made it.</summary>
    sealed record RecordedEffect(string Call)
    {
        public override string ToString() => Call;
    }
}
