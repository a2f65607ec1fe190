namespace Evac.Engine;

/// <summary>How a video shown by the ad network ended.</summary>
public enum AdNetworkResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>
/// The ad network SDK behind the ads provider, reduced to what the provider asks: whether a placement has an ad loaded,
/// and showing it. Main thread only; <see cref="Show"/> calls back once, on the main thread, when the video ends
/// (later, or at once when it cannot be shown).
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether an ad of placement <paramref name="placementId"/> (for example "rewardedVideo") is loaded and can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows an ad of the placement and reports, once, how it ended.</summary>
    void Show(string placementId, Action<AdNetworkResult> done);
}

/// <summary>Where the ads provider finds the ad network. A phone build installs its bridge here; elsewhere the recorder stays.</summary>
public static class AdNetwork
{
    /// <summary>The ad network in use. The current scene's; never null: a <see cref="RecordingAdNetwork"/> (which never has an ad) until one is installed.</summary>
    public static IAdNetwork Service
    {
        get => PhoneService<IAdNetwork, RecordingAdNetwork>.Get();
        set => PhoneService<IAdNetwork, RecordingAdNetwork>.Set(value, "install an ad network, for example a RecordingAdNetwork");
    }
}

/// <summary>
/// Stand-in for the ad network: shows nothing, has an ad only for the placements listed in <see cref="ReadyPlacements"/>
/// (none by default), answers a show at once with <see cref="ShowResult"/> and records each call in <see cref="Calls"/>,
/// for example <c>isReady(video)</c>, <c>show(video)</c>.
/// </summary>
public sealed class RecordingAdNetwork : IAdNetwork
{
    /// <summary>Placements that pretend to have an ad loaded.</summary>
    public HashSet<string> ReadyPlacements { get; } = new();

    /// <summary>Outcome reported for a ready placement; a placement that is not ready always fails.</summary>
    public AdNetworkResult ShowResult { get; set; } = AdNetworkResult.Finished;

    /// <summary>The calls asked so far, oldest first.</summary>
    public List<string> Calls { get; } = new();

    public bool IsReady(string placementId)
    {
        Calls.Add("isReady(" + placementId + ")");
        return ReadyPlacements.Contains(placementId);
    }

    public void Show(string placementId, Action<AdNetworkResult> done)
    {
        Calls.Add("show(" + placementId + ")");
        done(ReadyPlacements.Contains(placementId) ? ShowResult : AdNetworkResult.Failed);
    }
}
