/*
 * Drives the menu flow with the calls behind the buttons (StartGame, Quit, Continue) and with
 * damage or Win on the game, then compares which menu objects are active and what their counters
 * hold. The ui field holds the running test's game, so that Dispose can release it. Screen changes
 * are checked straight after the call that causes them; the victory score is the one value that
 * needs another frame first.
 */
using Evac.Game.Tests.Save;

namespace Evac.Game.Tests.Screens;

/// <summary>The UI root's screen switching, the main menu's contents and wiring, and the two end screens.</summary>
public sealed class RootAndMenusTests : IDisposable
{
    ScreensUI? ui;

    public void Dispose()
    {
        ui?.Dispose();
    }

    /// <summary>
    /// Stores the UI in the field as well as returning it, so Dispose releases it even when an
    /// assertion fails.
    /// </summary>
    ScreensUI Open(bool withGameOver = true, long level = 0, long best = 0) =>
        ui = new ScreensUI(withGameOver: withGameOver, level: level, best: best).Open();

    /// <summary>
    /// Loses by way of the damage code: 1000 points on the current player's character, which the
    /// tests count on to be fatal. CurrentPlayer must exist, so call it after StartGame.
    /// </summary>
    void Lose(ScreensUI u)
    {
        var player = u.Core.CurrentPlayer!.character;
        player.damageable.TakeDamages(1000, player.Transform, null, true);
    }

    [Fact]
    public void EachGameEventShowsItsScreenAndHidesTheOthers()
    {
        var u = Open();
        Assert.Equal(new[] { "Main menu" }, u.Shown());
        Assert.All(u.Menus.AllSubMenus.OfType<UIMenu>(), m => Assert.Same(u.App, m.appController));

        u.MainMenu.StartGame();
        Assert.Same(u.Core.GS_STARTED, u.Core.GameStateMachine.CurrentState);
        Assert.Equal(new[] { "HUD" }, u.Shown());

        Lose(u);
        Assert.Equal(new[] { "Game over" }, u.Shown());

        u.GameOver!.Quit();
        Assert.Equal(new[] { "Main menu" }, u.Shown());
        Assert.Same(u.Core.GS_WARMUP, u.Core.GameStateMachine.CurrentState);

        u.MainMenu.StartGame();
        u.Core.Win();
        Assert.Equal(new[] { "Victory" }, u.Shown());
        u.Victory.Continue();
        Assert.Equal(new[] { "Main menu" }, u.Shown());
    }

    [Fact]
    public void WithoutAGameOverScreenLosingHidesEveryScreen()
    {
        // Root.gameOver stays null here, so the loss has no screen to show, yet the HUD must still
        // go away.
        var u = Open(withGameOver: false);
        u.MainMenu.StartGame();
        Lose(u);
        Assert.Empty(u.Shown());
    }

    /// <summary>
    /// The saved level counts from zero and the screens from one. Saved 4 shows as 5 in the menu,
    /// still 5 after a loss, 5 on the victory screen, and 6 in the menu once the win has moved the
    /// level on.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 2)]
    [InlineData(4, 5, 5, 6)]
    public void LevelNumbersCountFromOneOnEveryScreen(long saved, long menu, long victory, long menuAfterWin)
    {
        var u = Open(level: saved);
        Assert.Equal(menu, u.MainMenu.level!.currentValue);

        u.MainMenu.StartGame();
        Lose(u);
        Assert.Equal(menu, u.GameOver!.levelCounter!.currentValue);
        u.GameOver.Quit();
        Assert.Equal(menu, u.MainMenu.level.currentValue);

        u.MainMenu.StartGame();
        u.Core.Win();
        Assert.Equal(victory, u.Victory.levelCounter!.currentValue);
        u.Victory.Continue();
        Assert.Equal(menuAfterWin, u.MainMenu.level.currentValue);
    }

    /// <summary>
    /// A tie counts as reaching the best: 50 against 50 shows the badge, 40 does not. The stored
    /// best ends as the larger of the two, so 40 leaves 50 in place and 60 replaces it.
    /// </summary>
    [Theory]
    [InlineData(40, 50, false)]
    [InlineData(50, 50, true)]
    [InlineData(60, 50, true)]
    public void TheVictoryBadgeShowsWhenTheScoreReachesTheBest(long score, long best, bool badge)
    {
        var u = Open(best: best);
        u.MainMenu.StartGame();
        u.Core.scoreController!.IncScore(score, null, ScoreController.ScoreType.DEFAULT_SCORE);
        u.Core.Win();
        Assert.Equal(badge, u.Victory.best!.ActiveSelf);
        var counter = u.Victory.scoreCounter!;
        // Right after the win only the target holds the score; because the counters have an
        // incDuration of 0, one frame brings the shown value up to it.
        Assert.Equal(0, counter.currentValue);
        Assert.Equal(score, counter.targetValue);
        u.Game.AdvanceFrames();
        Assert.Equal(score, counter.currentValue);
        Assert.Equal(Math.Max(score, best), u.App.GetBestScore());
    }

    [Fact]
    public void TheMainMenuShowsTheBestScoreAndTheStoredSettingsEachTimeItShows()
    {
        var u = Open(best: 1234);
        Assert.Equal(1234, u.MainMenu.bestScore!.currentValue);
        // All three starting values are the opposite of those toggled below, so each toggle is
        // shown to reach the settings.
        Assert.Equal((true, true, false), (u.MainMenu.vibrationToggle!.IsOn, u.MainMenu.soundsToggle!.IsOn, u.MainMenu.joystickToggle!.IsOn));

        u.MainMenu.ToggleVibrate(false);
        u.MainMenu.ToggleAudio(false);
        u.MainMenu.ToggleJoystick(true);
        Assert.Equal((false, false, true), (u.Settings.VibrationsEnabled, u.Settings.AudioEnabled, u.Settings.JoystickEnabled));

        // The toggles are put back by hand; the next showing of the menu reads the stored settings again.
        u.MainMenu.vibrationToggle.SetIsOnWithoutNotify(true);
        u.MainMenu.joystickToggle.SetIsOnWithoutNotify(false);
        u.App.Quit();
        Assert.Equal((false, false, true), (u.MainMenu.vibrationToggle.IsOn, u.MainMenu.soundsToggle.IsOn, u.MainMenu.joystickToggle.IsOn));
    }

    [Fact]
    public void TheCharacterSwitchStepsThroughThePlayerCharacters()
    {
        var def = ScreensUI.WithEnemies();
        // The extra character goes in before the game is built, so a step of one has another
        // prefab to land on.
        def.charactersCommon.charactersPrefabs.Add(Flow.FlowCharacters.NewPlayer("Other"));
        ui = new ScreensUI(def).Open();
        var first = ui.Core.CurrentPlayerPrefab;
        ui.MainMenu.ChangeCharacter(1);
        Assert.NotSame(first, ui.Core.CurrentPlayerPrefab);
        ui.MainMenu.ChangeCharacter(-1);
        Assert.Same(first, ui.Core.CurrentPlayerPrefab);
    }
}
