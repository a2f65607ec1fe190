/*
 * Drives the main menu and the settings panel by tapping real buttons in a GameRun, then checks
 * the screens, the app state and the save. Each scenario ticks once or more after building, so the
 * menu is up before it is touched. Rebuild stands for restarting the application on the same saved
 * data, which is how the tests tell what is remembered from what is only shown. Shop scenarios run
 * on a temporary copy of the content with a second character; the others use the default content.
 */
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.Desktop.Tests.Game;

/// <summary>The main menu and the settings panel in the real scene, by taps: character shop, toggles, languages.</summary>
[Collection("Window")]
public sealed class MenuScenarios : IDisposable
{
    /// <summary>
    /// Only a path until ContentWithTwoHeroes fills it. xUnit makes a new instance per test case,
    /// so each one gets its own folder.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "evac-shop-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Scenarios that use the default content never create the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(content))
            Directory.Delete(content, recursive: true);
    }

    /// <summary>The game's content with a second player character, "hero2", priced 300 by the definitions.</summary>
    string ContentWithTwoHeroes()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the target's parent must exist first; for one
            // that already does, this call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // A plain copy of the player's file, so the second character differs by its file name
        // alone.
        File.Copy(Path.Combine(content, "characters", "player.json"), Path.Combine(content, "characters", "hero2.json"));
        var core = Path.Combine(content, "definitions", "core.json");
        var text = File.ReadAllText(core);
        // Two heroes only: the game's first and hero2 (price 300).
        Assert.Contains("\"charactersPrefabs\": [\"player\", \"brawler\", \"scout\"]", text);
        // Replace returns the text unchanged when nothing matches; the assertion above turns that
        // silent miss into a failure.
        File.WriteAllText(core, text.Replace("\"charactersPrefabs\": [\"player\", \"brawler\", \"scout\"]", "\"charactersPrefabs\": [\"player\", \"hero2\"]"));
        return content;
    }

    /// <summary>
    /// Searches hidden buttons too, and Single throws unless exactly one has the name.
    /// </summary>
    static Button Named(GameRun run, string name) => run.Screens.mainMenu!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    [Fact]
    public void ALockedCharacterShowsItsPriceIsBoughtOnTapWhenTheCoinsSufficeAndIsRememberedAcrossRuns()
    {
        using var run = new GameRun(contentRoot: ContentWithTwoHeroes());
        run.Tick();
        var app = run.Game.App;
        var view = run.Screens.characterSwitch!;
        Assert.True(view.arrows!.ActiveSelf);

        // One step on from the first character, index 0, lands on hero2 at index 1, the index the
        // ownership checks use.
        run.Tap(Named(run, "Next"));
        Assert.Equal("hero2", run.Game.Core.CurrentPlayerPrefab!.Name);
        Assert.Equal("hero2", run.Game.Core.CurrentPlayer!.SceneObject.Name.Replace("(Clone)", ""));
        Assert.True(view.lockCont!.ActiveSelf);
        Assert.Equal("BUY 300", view.buyText!.text);
        Assert.False(view.buyButton!.interactable, "200 coins short");
        Assert.False(run.Screens.startButton!.interactable, "a locked character cannot play");
        // Tapping the disabled button must buy nothing.
        run.Tap(view.buyButton);
        Assert.False(app.IsCharacterOwned(1));

        // The balance is written straight into the saved inventory, so the event is raised by hand
        // on the next line to make the view weigh the price again.
        app.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.CURRENCY, 450);
        app.onCurrenciesChanged.Invoke();
        Assert.True(view.buyButton.interactable);
        run.Tap(view.buyButton);
        Assert.True(app.IsCharacterOwned(1));
        // 450 coins less the price of 300.
        Assert.Equal(150, app.GetCurrencies());
        Assert.False(view.lockCont.ActiveSelf);
        Assert.True(run.Screens.startButton.interactable);
        // Read before the rebuild, so the purchase itself must have reached the disk.
        Assert.Contains("\"id\":\"hero2\"", File.ReadAllText(Path.Combine(run.DataDir, "save.json")));

        // The bought character is the one standing in the level at the next start of the application.
        run.Rebuild();
        run.Tick();
        Assert.Equal("hero2", run.Game.Core.CurrentPlayerPrefab!.Name);
        run.AssertNoErrors();
    }

    [Fact]
    public void ACharacterOnlyLookedAtIsNotKeptAndTheSwitchWraps()
    {
        using var run = new GameRun(contentRoot: ContentWithTwoHeroes());
        run.Tick();
        // Going back from index 0 has to wrap to the last character, which is hero2 in a list of
        // two.
        run.Tap(Named(run, "Previous"));
        Assert.Equal("hero2", run.Game.Core.CurrentPlayerPrefab!.Name);
        run.Tap(run.Screens.settingsButton!);
        run.Back();
        Assert.Same(run.Screens.mainMenu, run.Screens.Current);
        run.Rebuild();
        run.Tick();
        // hero2 was shown but not bought, so the restart returns to the first character.
        Assert.Equal("player", run.Game.Core.CurrentPlayerPrefab!.Name);
    }

    [Fact]
    public void TheSettingsPanelsTogglesAreTheSavedSettingsAndTheLanguageChosenThereIsRemembered()
    {
        using var run = new GameRun();
        run.Tick();
        var screens = run.Screens;
        run.Tap(screens.settingsButton!);
        Assert.Same(screens.settings, screens.Current);
        var menu = screens.mainMenuScreen!;
        // The starting values matter: each toggle is tapped once below, so the saved setting must
        // end up as the opposite.
        Assert.True(menu.soundsToggle!.IsOn);
        Assert.False(menu.joystickToggle!.IsOn);
        run.Tap(menu.soundsToggle);
        run.Tap(menu.joystickToggle);
        run.Tap(menu.vibrationToggle!);
        var settings = AppSettings.Instance!;
        Assert.False(settings.AudioEnabled);
        Assert.True(settings.JoystickEnabled);
        Assert.False(settings.VibrationsEnabled);

        // Language buttons are told apart by their caption. Inactive ones are not searched, so the
        // panel must be open here.
        var french = screens.settings!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.GetComponentInChildren<TextGraphic>()!.text == "FR");
        run.Tap(french);
        // The start button belongs to the main menu, so the change must reach texts outside the
        // open panel at once.
        Assert.Equal("JOUER", Caption(screens.startButton!));
        Assert.Equal("RÉGLAGES", screens.settings.GetComponentsInChildren<TextGraphic>().Single(t => t.Name == "Title").text);
        Assert.Equal("NIVEAU 1", menu.level!.text!.text);
        run.Back();
        Assert.Same(screens.mainMenu, screens.Current);

        run.Rebuild();
        run.Tick();
        // Read through run.Screens again, since the local variable still holds the screens from
        // before the rebuild.
        Assert.Equal("JOUER", Caption(run.Screens.startButton!));
        Assert.False(AppSettings.Instance!.AudioEnabled);
        run.AssertNoErrors();
    }

    /// <summary>
    /// The Japanese row expects the English caption, while the other two expect their own
    /// language's.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, "ИГРАТЬ")]
    [InlineData(SystemLanguage.German, "SPIELEN")]
    [InlineData(SystemLanguage.Japanese, "PLAY")]
    public void TheDeviceLanguagePicksTheLocaleAtFirstStart(SystemLanguage device, string play)
    {
        using var run = new GameRun(device);
        run.Tick(2);
        Assert.Equal(play, Caption(run.Screens.startButton!));
    }

    static string Caption(Button button) => button.SceneObject.GetComponentInChildren<TextGraphic>()!.text;
}
