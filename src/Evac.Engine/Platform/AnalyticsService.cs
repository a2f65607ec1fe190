namespace Evac.Engine;

/// <summary>Status of a progression event sent to the analytics service.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// The analytics service SDK as the game reaches it: progression events and the build version. Main thread only; every
/// call is fire-and-forget (nothing comes back) and the SDK queues and sends on its own.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The build version reported with every event, for all platforms, for example "1.2".</summary>
    void ConfigureBuild(string version);

    /// <summary>A progression event without a score (the start of a game or level).</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>A progression event with an integer score (completion or failure).</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression, int score);
}

/// <summary>Where the game finds the analytics SDK. A phone build installs its bridge here at start; elsewhere the recorder stays.</summary>
public static class Analytics
{
    /// <summary>The analytics service in use. The current scene's; never null: a <see cref="RecordingAnalyticsService"/> until one is installed.</summary>
    public static IAnalyticsService Service
    {
        get => PhoneService<IAnalyticsService, RecordingAnalyticsService>.Get();
        set => PhoneService<IAnalyticsService, RecordingAnalyticsService>.Set(value, "install an analytics service, for example a RecordingAnalyticsService");
    }
}

/// <summary>
/// Stand-in for the analytics SDK on the desktop and in tests: sends nothing, logs nothing and writes each call, in order,
/// into <see cref="Calls"/>, for example <c>build 1.2</c>, <c>Start game</c>, <c>Complete level_10 250</c>.
/// </summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    /// <summary>The calls asked so far, oldest first.</summary>
    public List<string> Calls { get; } = new();

    public void ConfigureBuild(string version) => Calls.Add("build " + version);

    public void NewProgressionEvent(ProgressionStatus status, string progression) => Calls.Add(status + " " + progression);

    public void NewProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Calls.Add(status + " " + progression + " " + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
