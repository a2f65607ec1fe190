namespace Evac.Engine;

/// <summary>
/// Android system settings as the Java bridge reaches them: the current activity of the engine's host activity, its content
/// resolver ("getContentResolver"), then the static "getInt" of "android.provider.Settings$System" with that resolver and a
/// key such as "accelerometer_rotation". Main thread only. An implementation releases its bridge handles before it passes
/// on whatever the bridge throws (a missing setting, no activity).
/// </summary>
public interface IAndroidSystemSettings
{
    /// <summary>The integer system setting <paramref name="name"/>.</summary>
    int GetInt(string name);
}

/// <summary>Where the toolkit finds the Android system settings. An Android build installs its bridge here; elsewhere the recorder stays.</summary>
public static class AndroidSystemSettings
{
    /// <summary>Key of the phone's auto-rotate switch: 1 when the screen follows the device, 0 when it is locked.</summary>
    public const string AccelerometerRotation = "accelerometer_rotation";

    /// <summary>The settings in use. The current scene's; never null: a <see cref="RecordingAndroidSystemSettings"/> until one is installed.</summary>
    public static IAndroidSystemSettings Service
    {
        get => PhoneService<IAndroidSystemSettings, RecordingAndroidSystemSettings>.Get();
        set => PhoneService<IAndroidSystemSettings, RecordingAndroidSystemSettings>.Set(value, "install a settings bridge, for example a RecordingAndroidSystemSettings");
    }
}

/// <summary>
/// Stand-in for the Android system settings: answers from <see cref="Values"/> (auto-rotate on by default), throws
/// <see cref="KeyNotFoundException"/> for a key it does not hold, as Android's "SettingNotFoundException", and records each
/// call in <see cref="Calls"/>, for example <c>Settings$System.getInt(accelerometer_rotation)</c>.
/// </summary>
public sealed class RecordingAndroidSystemSettings : IAndroidSystemSettings
{
    /// <summary>The pretended settings by key.</summary>
    public Dictionary<string, int> Values { get; } = new() { [AndroidSystemSettings.AccelerometerRotation] = 1 };

    /// <summary>When set, every call is recorded and then throws this: a bridge that failed.</summary>
    public Exception? Failure { get; set; }

    /// <summary>The calls asked so far, oldest first.</summary>
    public List<string> Calls { get; } = new();

    public int GetInt(string name)
    {
        Calls.Add("Settings$System.getInt(" + name + ")");
        if (Failure != null)
            throw Failure;
        return Values.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException("Setting not found: " + name);
    }
}
