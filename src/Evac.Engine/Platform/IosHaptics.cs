namespace Evac.Engine;

/// <summary>
/// The iOS haptic feedback operations as the native plug-in exposes them. The numbers are the feedback kinds of the
/// toolkit's enumerations (notification: success 0, warning 1, error 2; impact: light 0, medium 1, heavy 2). Main thread only.
/// </summary>
public interface IIosHaptics
{
    /// <summary>A notification feedback of kind <paramref name="type"/>.</summary>
    void Notification(int type);

    /// <summary>An impact feedback of strength <paramref name="style"/>.</summary>
    void Impact(int style);

    /// <summary>The light tick of a selection change.</summary>
    void Selection();

    /// <summary>Whether the device has a haptic engine.</summary>
    bool IsSupport();
}

/// <summary>Where the toolkit finds the iOS haptics. An iOS build installs its plug-in here at start; elsewhere the recorder stays.</summary>
public static class IosHaptics
{
    /// <summary>The haptics the toolkit talks to when <see cref="Application.Platform"/> is iOS. The current scene's; never null: a <see cref="RecordingIosHaptics"/> until one is installed.</summary>
    public static IIosHaptics Service
    {
        get => PhoneService<IIosHaptics, RecordingIosHaptics>.Get();
        set => PhoneService<IIosHaptics, RecordingIosHaptics>.Set(value, "install haptics, for example a RecordingIosHaptics");
    }
}

/// <summary>
/// Stand-in for the iOS haptics where there are none: it logs nothing and writes each call into <see cref="Calls"/>,
/// as "notification(1)", "impact(2)", "selection()", "isSupport()".
/// </summary>
public sealed class RecordingIosHaptics : IIosHaptics
{
    /// <summary>Answer of <see cref="IsSupport"/>.</summary>
    public bool Supported { get; set; } = true;

    /// <summary>The calls asked so far, oldest first.</summary>
    public List<string> Calls { get; } = new();

    public void Notification(int type) => Calls.Add("notification(" + type + ")");

    public void Impact(int style) => Calls.Add("impact(" + style + ")");

    public void Selection() => Calls.Add("selection()");

    public bool IsSupport()
    {
        Calls.Add("isSupport()");
        return Supported;
    }
}
