using Evac.Engine.UI;
using Quillon.Toolkit.Ads;
using Quillon.Toolkit.Localization;

/// <summary>
/// The victory screen's "×3" offer: a button shown while the game's coins can still be multiplied (something was won, not
/// multiplied yet, a rewarded video is ready). A press plays the rewarded video; a finished video multiplies the coins
/// won (<see cref="CoreCurrenciesController.MultiplyCurrencies"/>, the bonus flying from the button), a skipped or failed
/// one leaves everything as it was and the offer stays.
/// </summary>
public class UIRewardedOffer : Behaviour
{
    public AppController? appController;
    public AdsController? ads;
    public Button? button;
    /// <summary>The button's text: the localized "victory_multiply" format with the multiplier.</summary>
    public TextWrapper? label;

    bool waiting;

    CoreCurrenciesController Currencies => appController!.coreGame!.currenciesController;

    protected override void Awake() => button!.onClick.AddListener(Offer);

    protected override void OnEnable() => Refresh();

    /// <summary>The button: asks for the rewarded video.</summary>
    public void Offer()
    {
        if (waiting || !Available())
            return;
        waiting = true;
        ads!.ShowRewardedAd(OnResult);
    }

    void OnResult(AdResult result)
    {
        waiting = false;
        if (result == AdResult.Finished)
            Currencies.MultiplyCurrencies(button!.Transform);
        Refresh();
    }

    bool Available() => !Currencies.CurrenciesMultiplied && Currencies.CurrenciesWon > 0 && ads.IsAlive() && ads!.RewardedVideoReady();

    void Refresh()
    {
        if (label.IsAlive() && LocalizationManager.Instance is { } manager)
            label!.text = manager.LocalizeFormat("victory_multiply", Currencies.Def?.currencyMultiplier ?? 0);
        button!.SceneObject.SetActive(Available());
    }
}
