using Evac.Engine;

namespace Quillon.Toolkit.Ads;

/// <summary>Development provider: plays a simulated video on a screen panel. A video kind is ready when its panel is set; no banner.</summary>
public class FakeAdsProvider : IAdsProvider
{
    [EditorSet] UIFakeVideoAd? fakeVideoAdObj;

    [EditorSet] UIFakeVideoAd? fakeRewardedVideoAdObj;

    /// <summary>The simulated interstitial panel, for code that wires the scene.</summary>
    public UIFakeVideoAd? FakeVideoAdObj
    {
        get => fakeVideoAdObj;
        set => fakeVideoAdObj = value;
    }

    /// <summary>The simulated rewarded panel, for code that wires the scene.</summary>
    public UIFakeVideoAd? FakeRewardedVideoAdObj
    {
        get => fakeRewardedVideoAdObj;
        set => fakeRewardedVideoAdObj = value;
    }

    public override bool InterstitialReady() => fakeVideoAdObj.IsAlive();

    public override void ShowInterstitialAd(AdCallback callback) => fakeVideoAdObj!.Show(callback);

    public override bool RewardedReady() => fakeRewardedVideoAdObj.IsAlive();

    public override void ShowRewardedAd(AdCallback callback) => fakeRewardedVideoAdObj!.Show(callback);
}
