using Evac.Engine.UI;
using Quillon.Toolkit.Localization;

/// <summary>
/// The main menu's character switch: the name of the player character standing in the level, arrows that step through
/// the definitions' characters (hidden while there is only one), and for a character not owned yet its price on a buy
/// button that works when the coins suffice. The start button is switched off while a locked character is shown.
/// </summary>
public class UICharacterSwitch : Behaviour
{
    public UIMainMenu? mainMenu;
    public TextWrapper? characterName;
    /// <summary>Shown for a character not owned yet: holds the buy button.</summary>
    public SceneObject? lockCont;
    public Button? buyButton;
    /// <summary>The buy button's text: the localized "character_buy" format with the price.</summary>
    public TextWrapper? buyText;
    public SceneObject? arrows;
    public Button? startButton;

    AppController? app;

    protected override void Start()
    {
        app = mainMenu!.appController;
        app!.onCharacterChanged.AddListener(RefreshShown);
        app.onCurrenciesChanged.AddListener(RefreshShown);
        LocalizationManager.Instance?.OnLangChanged.AddListener(RefreshShown);
        Refresh();
    }

    // Hidden (the menu gives way to the game, where every kill changes the coins), the switch waits for its OnEnable.
    void RefreshShown()
    {
        if (IsActiveAndEnabled)
            Refresh();
    }

    protected override void OnEnable()
    {
        if (app != null)
            Refresh();
    }

    /// <summary>Arrow buttons: the previous (−1) or next (+1) character.</summary>
    public void Step(int dir) => mainMenu!.ChangeCharacter(dir);

    /// <summary>The buy button: buys the shown character when the coins suffice.</summary>
    public void Buy() => app!.BuyCurrentCharacter();

    /// <summary>Shows the current character's name, lock and price, and what the start button allows.</summary>
    public void Refresh()
    {
        var a = app!;
        var index = a.CurrentCharacterIndex;
        var owned = a.IsCharacterOwned(index);
        var price = a.GetCharacterPrice(index);
        if (characterName.IsAlive())
            characterName!.text = DisplayName(a.GetCharacterName(index));
        lockCont?.SetActive(!owned);
        if (buyText.IsAlive())
            buyText!.text = LocalizeFormat("character_buy", price);
        if (buyButton.IsAlive())
            buyButton!.interactable = !owned && a.GetCurrencies() >= price;
        arrows?.SetActive(a.CharacterCount > 1);
        if (startButton.IsAlive())
            startButton!.interactable = owned;
    }

    /// <summary>The table's "character_NAME" text, or the template name in capitals when the table has none.</summary>
    static string DisplayName(string template)
    {
        var locale = LocalizationManager.Instance?.CurrentLocale;
        return locale != null && locale.keys.TryGetValue("character_" + template, out var text) ? text : template.ToUpperInvariant();
    }

    static string LocalizeFormat(string key, params object[] args) =>
        LocalizationManager.Instance is { } manager ? manager.LocalizeFormat(key, args) : string.Join(" ", args);
}
