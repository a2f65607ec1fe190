using Quillon.Toolkit.ABTests;

namespace Evac.Content;

/// <summary>
/// <c>definitions/services.json</c>: the settings of the platform services placed in the game's scene (the store page,
/// when the rating prompt and the interstitial video come, the A/B cohorts and their features).
/// </summary>
public sealed class ServicesFile
{
    public const string Path = "definitions/services.json";

    /// <summary>The store page the rating prompt opens, on every platform (an absolute https or market address).</summary>
    public string storeUrl = "";
    /// <summary>The rating prompt comes once the player has cleared this many levels.</summary>
    public int ratingAfterLevel = 5;
    /// <summary>The interstitial plays after every <see cref="interstitialEveryLevels"/>-th cleared level from this one on (counted from 1).</summary>
    public int interstitialFromLevel = 3;
    public int interstitialEveryLevels = 3;
    /// <summary>Chance of each cohort, the control one included, 0..1.</summary>
    public float cohortPercentageChance;
    public List<string> cohorts = new();
    public List<ABFeature> features = new();
}
