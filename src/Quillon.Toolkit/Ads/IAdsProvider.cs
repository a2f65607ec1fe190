using Evac.Engine;

namespace Quillon.Toolkit.Ads;

/// <summary>
/// One source of ads behind <see cref="AdsController"/>. A show operation is called only when the matching ready check
/// said yes, and must call its callback once, now or later, on the main thread.
/// </summary>
public abstract class IAdsProvider : Behaviour
{
    public abstract bool InterstitialReady();

    public abstract void ShowInterstitialAd(AdCallback callback);

    public abstract bool RewardedReady();

    public abstract void ShowRewardedAd(AdCallback callback);

    /// <summary>Whether a banner can be shown; never, by default.</summary>
    public virtual bool BannerReady() => false;

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }
}
