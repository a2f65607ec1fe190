using Quillon.Toolkit.Ads;

/// <summary>
/// When the interstitial video plays: on leaving the victory screen of every <see cref="everyLevels"/>-th cleared level
/// from level <see cref="fromLevel"/> on (levels counted from 1), never after a loss. Whatever the video's outcome, the
/// game then goes on.
/// </summary>
public class InterstitialRule : Behaviour
{
    public AdsController? ads;
    public int fromLevel = 3;
    public int everyLevels = 3;

    /// <summary>The A/B feature that switches the interstitial off for some cohorts; without a features controller it is on.</summary>
    public const string Feature = "interstitial_ads";

    /// <summary>Whether clearing level <paramref name="clearedLevel"/> (counted from 1) is followed by an interstitial.</summary>
    public bool IsDue(long clearedLevel) =>
        everyLevels > 0 && clearedLevel >= fromLevel && clearedLevel % everyLevels == 0
        && (Quillon.Toolkit.ABTests.ABFeaturesController.Instance?.IsFeatureActive(Feature, true) ?? true);

    /// <summary>Plays the interstitial when it is due after <paramref name="clearedLevel"/>, then calls <paramref name="next"/>; else calls it at once.</summary>
    public void AfterVictory(long clearedLevel, Action next)
    {
        if (!ads.IsAlive() || !IsDue(clearedLevel))
        {
            next();
            return;
        }
        ads!.ShowVideoAd(_ => next());
    }
}
