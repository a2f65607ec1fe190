using Evac.Engine;

namespace Quillon.Toolkit.Ads;

/// <summary>
/// The ads front end: interstitial and rewarded videos and a banner through one exchangeable provider. Each video request
/// calls its callback exactly once: at once with <see cref="AdResult.Failed"/> when nothing can be shown, otherwise when
/// the video ends. Main thread.
/// </summary>
public class AdsController : Behaviour
{
    /// <summary>The source of ads; may be empty, in which case every request fails and logs an error.</summary>
    public IAdsProvider? provider;

    IAdsProvider? Provider => provider.IsAlive() ? provider : null;

    public void ShowVideoAd(AdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Debug("ShowVideoAd");
        var p = Provider;
        if (p == null)
        {
            Log.Error("No video provider defined", this);
            callback(AdResult.Failed);
        }
        else if (p.InterstitialReady())
        {
            p.ShowInterstitialAd(callback);
        }
        else
        {
            Log.Debug("Interstitial ad provider not ready");
            callback(AdResult.Failed);
        }
    }

    public void ShowRewardedAd(AdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Debug("ShowRewardedAd");
        var p = Provider;
        if (p == null)
        {
            Log.Error("No video provider defined", this);
            callback(AdResult.Failed);
        }
        else if (p.RewardedReady())
        {
            p.ShowRewardedAd(callback);
        }
        else
        {
            Log.Debug("Rewarded ad provider not ready");
            callback(AdResult.Failed);
        }
    }

    public bool RewardedVideoReady() => Provider?.RewardedReady() ?? false;

    public bool BannerReady() => Provider?.BannerReady() ?? false;

    public void ShowBanner()
    {
        Log.Debug("ShowBanner");
        var p = Provider;
        if (p == null)
            Log.Error("No video provider defined", this);
        else if (p.BannerReady())
            p.ShowBanner();
        else
            Log.Debug("Banner ad provider not ready");
    }

    public void HideBanner()
    {
        Log.Debug("HideBanner");
        var p = Provider;
        if (p == null)
            Log.Error("No video provider defined", this);
        else
            p.HideBanner();
    }
}
