using Evac.App.Autoplay;
using Evac.App.Balance;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

namespace Evac.App.Tests.Game;

/// <summary>The real game scene, headless, played by the autoplay bot through the touch input only.</summary>
public sealed class GamePlaysItself : IDisposable
{
    readonly TempFolder folder = new("evac-game");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void BotTapsStartAndTheMenuGivesWayToTheHud()
    {
        using var test = TestGame.Start(seed: 1);
        var game = test.Game;
        var scene = game.Scene;
        AutoplayBot.Attach(game);

        // First frame: the application controller warms up the saved level behind the main menu.
        scene.AdvanceFrames();
        Assert.Same(game.Screens.mainMenu, game.Screens.Current);
        Assert.Equal(0, game.App.GetPlayerLevel());

        test.AdvanceUntil(() => test.Logged("Enter Game"), 3.5f, "the game's start");
        Assert.Same(game.Screens.hud, game.Screens.Current);
        Assert.Same(game.Core.GS_STARTED, game.Core.GameStateMachine.CurrentState);
    }

    [Fact]
    public void EndScreensContinueBackToTheMenu()
    {
        using var test = TestGame.Start(seed: 1);
        var game = test.Game;
        var scene = game.Scene;
        scene.AdvanceFrames();
        game.App.Go();
        game.App.Quit();
        Assert.Same(game.Screens.mainMenu, game.Screens.Current);
        game.Core.onGameOver.Invoke();
        Assert.Same(game.Screens.gameOver, game.Screens.Current);
        game.Screens.gameOverContinue!.onClick.Invoke();
        Assert.Same(game.Screens.mainMenu, game.Screens.Current);
    }

    [Fact]
    public void BotReachesTheHelicopterOnLevelZeroWithSeedOne()
    {
        using var test = TestGame.Start(seed: 1);
        var game = test.Game;
        var bot = AutoplayBot.Attach(game);

        // About 1200 frames (20 s of game clock) with seed 1; the limit leaves room for retuned content.
        test.AdvanceUntil(() => test.Logged("VICTORY"), 70f, () => "the victory (last lines: " + string.Join(" | ", test.Lines.TakeLast(5).Select(l => l.Message)) + ")");
        // The win is recorded in the save before the victory screen shows.
        test.AdvanceUntil(() => game.Screens.Current == game.Screens.victory, 0.2f, "the victory screen");
        Assert.Equal(1, game.App.GetPlayerLevel());
        // The route was planned when the game began and again only when used up or blocked, not every frame.
        Assert.InRange(bot.Pilot.Route.Plans, 1, 6);
        // It waits for the helicopter to leave before it taps continue.
        var copter = game.Core.CurrentLevel!.SceneObject.GetComponentInChildren<WinZone>()!.finalCopter;
        test.AdvanceUntil(() => game.Screens.Current != game.Screens.victory, 50f, "leaving the victory screen");
        Assert.True(copter.Departed);
        Assert.Same(game.Screens.mainMenu, game.Screens.Current);
    }

    [Fact]
    public void ABalanceGameReportsWhatHappened()
    {
        var result = BalanceGame.Play(ContentLibrary.Load(), level: 0, seed: 1, Path.Combine(folder.Path, "balance"));
        Assert.True(result.Won && !result.TimedOut, result.ToCsv());
        Assert.InRange(result.Seconds, 5f, 200f);
        Assert.True(result.Kills > 0 && result.Shots > 0 && result.Hits > 0 && result.Hits <= result.Shots, result.ToCsv());
        Assert.Equal(0, result.Errors);
    }
}
