/*
 * Starts the game with TestGame.Start, taps buttons as a player would, then checks both the
 * visible widgets and the state behind them. Preconditions are asserted first where a scenario
 * depends on the definitions. Persistence is tested by calling Rebuild, which restarts the
 * application on the data already saved. After that call the tests go back through run.Game,
 * run.Screens and AppSettings.Instance instead of using references taken earlier.
 */
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>The main menu and the settings panel in the real scene, by taps: character shop, toggles, languages.</summary>
public sealed class MenuScenarios
{
    /// <summary>
    /// Looks through inactive objects too, so a hidden button is also found. Single throws when no
    /// button or more than one under the main menu has the name.
    /// </summary>
    static Button Named(TestGame run, string name) => run.Screens.mainMenu!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    [Fact]
    public void ALockedCharacterShowsItsPriceIsBoughtOnTapWhenTheCoinsSufficeAndIsRememberedAcrossRuns()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames();
        var app = run.Game.App;
        // The scenario needs a character at index 1 that costs something; with a single or a free
        // one, the checks below would prove nothing.
        Assert.True(app.CharacterCount >= 2, "the definitions list one player character");
        var second = app.GetCharacterName(1);
        var price = app.GetCharacterPrice(1);
        Assert.True(price > 0, second + " is free");
        var view = run.Screens.characterSwitch!;
        Assert.True(view.arrows!.ActiveSelf);

        // One step from index 0 selects index 1. The locked character already becomes the current
        // prefab while it is only being looked at.
        run.Tap(Named(run, "Next"));
        Assert.Equal(second, run.Game.Core.CurrentPlayerPrefab!.Name);
        Assert.Same(run.Game.Core.CurrentPlayerPrefab, run.Game.Core.def!.charactersCommon.charactersPrefabs[1]);
        Assert.True(view.lockCont!.ActiveSelf);
        Assert.Equal("BUY " + price, view.buyText!.text);
        Assert.False(view.buyButton!.interactable, "no coins yet");
        Assert.False(run.Screens.startButton!.interactable, "a locked character cannot play");
        // A tap on the disabled button must leave the character unowned.
        run.Tap(view.buyButton);
        Assert.False(app.IsCharacterOwned(1));

        // Coins gained while the switch is hidden (as in play, at every kill) show when it is back.
        view.SceneObject.SetActive(false);
        // The extra 150 shows that exactly the price is taken: at a price of 500, 650 coins leave
        // 150. Writing to the inventory directly raises no notification here, so the event is
        // invoked by hand while the view is hidden.
        app.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.CURRENCY, price + 150);
        app.onCurrenciesChanged.Invoke();
        view.SceneObject.SetActive(true);
        Assert.True(view.buyButton.interactable);
        run.Tap(view.buyButton);
        Assert.True(app.IsCharacterOwned(1));
        Assert.Equal(150, app.GetCurrencies());
        Assert.False(view.lockCont.ActiveSelf);
        Assert.True(run.Screens.startButton.interactable);
        // The purchase must be in the save file already, before any restart. This is a raw text
        // match, so it also depends on the JSON having no space after the colon.
        Assert.Contains("\"id\":\"" + second + "\"", File.ReadAllText(run.Folder.Written("save.json")));

        // The bought character is the one standing in the level at the next start of the application.
        run.Rebuild();
        run.AdvanceFrames();
        Assert.Equal(second, run.Game.Core.CurrentPlayerPrefab!.Name);
        run.AssertNoErrors();
    }

    [Fact]
    public void ACharacterOnlyLookedAtIsNotKeptAndTheSwitchWraps()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames();
        var characters = run.Game.Core.def!.charactersCommon.charactersPrefabs;
        // From index 0, one step back wraps to the last character.
        run.Tap(Named(run, "Previous"));
        Assert.Same(characters[^1], run.Game.Core.CurrentPlayerPrefab);
        run.Tap(run.Screens.settingsButton!);
        run.Back();
        Assert.Same(run.Screens.mainMenu, run.Screens.Current);
        run.Rebuild();
        run.AdvanceFrames();
        // The definitions are read again after the restart because Assert.Same compares
        // references.
        Assert.Same(run.Game.Core.def!.charactersCommon.charactersPrefabs[0], run.Game.Core.CurrentPlayerPrefab);
    }

    [Fact]
    public void TheSettingsPanelsTogglesAreTheSavedSettingsAndTheLanguageChosenThereIsRemembered()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames();
        var screens = run.Screens;
        run.Tap(screens.settingsButton!);
        Assert.Same(screens.settings, screens.Current);
        var menu = screens.mainMenuScreen!;
        Assert.True(menu.soundsToggle!.IsOn);
        Assert.False(menu.joystickToggle!.IsOn);
        run.Tap(menu.soundsToggle);
        run.Tap(menu.joystickToggle);
        // The starting state of this toggle is not asserted; the check below expects it off after
        // one tap.
        run.Tap(menu.vibrationToggle!);
        var settings = AppSettings.Instance!;
        Assert.False(settings.AudioEnabled);
        Assert.True(settings.JoystickEnabled);
        Assert.False(settings.VibrationsEnabled);

        var french = screens.settings!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<TextGraphic>()!.text == "FR");
        run.Tap(french);
        // The start button belongs to the main menu while settings is the current screen, so
        // captions outside the open panel must change language too.
        Assert.Equal("JOUER", Caption(screens.startButton!));
        Assert.Equal("RÉGLAGES", screens.settings.GetComponentsInChildren<TextGraphic>().Single(t => t.Name == "Title").text);
        Assert.Equal("NIVEAU 1", menu.level!.text!.text);
        run.Back();
        Assert.Same(screens.mainMenu, screens.Current);

        run.Rebuild();
        run.AdvanceFrames();
        Assert.Equal("JOUER", Caption(run.Screens.startButton!));
        Assert.False(AppSettings.Instance!.AudioEnabled);
        run.AssertNoErrors();
    }

    /// <summary>
    /// Japanese stands for a device language without its own caption here: it ends up with the
    /// English one.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, "ИГРАТЬ")]
    [InlineData(SystemLanguage.German, "SPIELEN")]
    [InlineData(SystemLanguage.Japanese, "PLAY")]
    public void TheDeviceLanguagePicksTheLocaleAtFirstStart(SystemLanguage device, string play)
    {
        using var run = TestGame.Start(device: device);
        run.AdvanceFrames(2);
        Assert.Equal(play, Caption(run.Screens.startButton!));
    }

    static string Caption(Button button) => button.SceneObject.GetComponentInChildren<TextGraphic>()!.text;
}
