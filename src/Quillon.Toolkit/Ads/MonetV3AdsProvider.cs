using Evac.Engine;

namespace Quillon.Toolkit.Ads;

/// <summary>
/// The ad network's provider. It asks <see cref="AdNetwork.Service"/> for the placements below; the desktop stand-in never
/// has an ad, so there every video request fails at once. No banner. The identifiers are configuration only.
/// </summary>
public class MonetV3AdsProvider : IAdsProvider
{
    public string rewardedPlacementId = "rewardedVideo";
    public string simplePlacementId = "video";
    public string bannerPlacementId = "banner";
    public string androidGameId = "";
    public string iosGameId = "";
    public bool debugMode;

    public override bool InterstitialReady() => AdNetwork.Service.IsReady(simplePlacementId);

    public override void ShowInterstitialAd(AdCallback callback) => Show(simplePlacementId, callback);

    public override bool RewardedReady() => AdNetwork.Service.IsReady(rewardedPlacementId);

    public override void ShowRewardedAd(AdCallback callback) => Show(rewardedPlacementId, callback);

    static void Show(string placement, AdCallback callback)
    {
        if (!AdNetwork.Service.IsReady(placement))
        {
            callback(AdResult.Failed);
            return;
        }
        AdNetwork.Service.Show(placement, result => callback(result switch
        {
            AdNetworkResult.Finished => AdResult.Finished,
            AdNetworkResult.Skipped => AdResult.Skipped,
            _ => AdResult.Failed,
        }));
    }
}
