/*
 * Follows the application controller through wins, losses, restarts, debug operations and a reset,
 * and checks what it saves and announces, and in which order. Start writes the wanted counts to a
 * save file in a temp folder, then attaches listeners that append to one shared journal. Each test
 * usually runs a first frame to get the initial warm-up, clears the journal, acts and compares the
 * whole list. Entries for currency, level and best score carry the value read back from disk, so
 * they prove that the save came before the event.
 */
using Evac.Engine;
using Evac.Engine.Input;
using Evac.Engine.Physics;
using Evac.Game.Tests.Save;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Flow;

/// <summary>The application controller: the saved level, best score and currency, and the operations the screens call.</summary>
public sealed class AppControllerBookkeeping : IDisposable
{
    readonly TempFolder folder = new();
    /// <summary>
    /// Shared by the listeners in Start, so the order of entries is the order in which saves and
    /// events happened.
    /// </summary>
    readonly List<string> journal = new();
    FlowGame? game;

    public void Dispose()
    {
        game?.Dispose();
        folder.Dispose();
    }

    /// <summary>A game whose save file holds these counts; nothing has run yet but the creation callbacks.</summary>
    FlowGame Start(long level = 0, long best = 0, long coins = 0, bool replay = true)
    {
        game = new FlowGame(FlowContent.NewDef(replay: replay), withApp: true, dataFolder: folder.Path);
        var inventory = game.Save!.SavedData.inventory;
        inventory.SetCount(SavedDataTUType.LEVEL_IDX, level);
        inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, best);
        inventory.SetCount(SavedDataTUType.CURRENCY, coins);
        // Saved before the listeners below are attached, so this write leaves no "save" entry in
        // the journal.
        game.Save.SaveData();
        var app = game.App!;
        app.onGameExited.AddListener(() => journal.Add("exited"));
        // Reads the file and not the controller: if the event were raised before the save, the
        // entry would show the old amount.
        app.onCurrenciesChanged.AddListener(() => journal.Add("currencies " + OnDisk(SavedDataTUType.CURRENCY)));
        app.onLevelChanged.AddListener(() => journal.Add("level " + OnDisk(SavedDataTUType.LEVEL_IDX)));
        app.onLevelCleared.AddListener(() => journal.Add("cleared " + OnDisk(SavedDataTUType.LEVEL_IDX)));
        app.onBestScoreChanged.AddListener(() => journal.Add("best " + OnDisk(SavedDataTUType.BEST_SCORE_DEFAULT)));
        game.Save.onStoredPlayerDataUpdated += () => journal.Add("save");
        game.Core.onWarmup.AddListener(() => journal.Add("warmup " + game.Core.CurrentLevelIdx));
        game.Core.onGameStarted.AddListener(() => journal.Add("started"));
        return game;
    }

    /// <summary>A count as the save file on disk holds it now.</summary>
    static long OnDisk(SavedDataTUType type)
    {
        // A file that can't be loaded fails the test here instead of passing for a count of zero.
        Assert.True(PersitantDataUtils.LoadData(SavedDataController.FileName, out SavedData? data));
        return data!.inventory.GetCount(type);
    }

    [Fact]
    public void ANewPlayersFirstGameIsWarmedUpAtLevelZeroBeforeTheFirstFrame()
    {
        var g = Start();
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Physics.AutoSyncTransforms);
        Assert.Null(g.Core.GameStateMachine.CurrentState);
        g.AdvanceFrames();
        // The first frame takes the same path as a quit: "exited" is raised although no game was
        // played, then the saved level is warmed up.
        Assert.Equal(new[] { "exited", "warmup 0" }, journal);
        Assert.Same(g.Core.GS_WARMUP, g.Core.GameStateMachine.CurrentState);
    }

    [Fact]
    public void AWinRaisesTheSavedLevelBeforeAnyoneElseHearsOfItAndTheNextQuitPlaysTheNextLevel()
    {
        var g = Start(level: 2, best: 10);
        g.AdvanceFrames();
        // Starts at -1, which is no valid level, so a listener that is never called fails the
        // check below.
        long levelSeenByLateListener = -1;
        g.Core.onGameWon.AddListener(() => levelSeenByLateListener = g.App!.GetPlayerLevel());
        g.App!.Go();
        g.Score.IncScore(25, null, ScoreController.ScoreType.DEFAULT_SCORE);
        journal.Clear();

        // The win's coins (10 + level number 3) are saved first, then the best score, then the level.
        g.Core.GameStateMachine.SetState(g.Core.GS_WON);
        // A win raises "cleared" and not "level", which the debug skip raises. The best score
        // appears because 25 beats the saved 10.
        Assert.Equal(new[] { "save", "currencies 13", "save", "best 25", "save", "cleared 3" }, journal);
        Assert.Equal(3, levelSeenByLateListener);
        // The saved level is already 3, but the core keeps the level just played until Quit warms
        // up the next one.
        Assert.Equal(2, g.Core.CurrentLevelIdx);

        g.App.Quit();
        Assert.Equal(3, g.Core.CurrentLevelIdx);
    }

    [Fact]
    public void AGameOverKeepsTheLevelAndTheNextQuitReplaysIt()
    {
        var g = Start(level: 2);
        g.AdvanceFrames();
        // Taken before the game, to show that the warm-up after the loss rebuilds the same level.
        // This relies on the replay flag, which Start sets by default.
        var sections = g.SectionNames();
        var seed = g.Core.CurrentSeed;
        g.App!.Go();
        g.Core.GameStateMachine.SetState(g.Core.GS_GAME_OVER);
        g.AdvanceFrames();
        g.App.Quit();
        Assert.Equal(2, g.App.GetPlayerLevel());
        Assert.Equal(2, OnDisk(SavedDataTUType.LEVEL_IDX));
        Assert.Equal(2, g.Core.CurrentLevelIdx);
        Assert.Equal(seed, g.Core.CurrentSeed);
        Assert.Equal(sections, g.SectionNames());
    }

    /// <summary>
    /// An equal score doesn't count as a new best, nor does 0 against a fresh save. 3000000000 is
    /// above the int range, so the best score must stay a long all the way to the file.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(0, 0, false)]
    [InlineData(5, 2, false)]
    [InlineData(0, 3000000000L, true)]
    public void OnlyAStrictlyGreaterScoreIsSavedAsTheBest(long best, long score, bool saved)
    {
        var g = Start(best: best);
        g.AdvanceFrames();
        g.App!.Go();
        g.Score.IncScore(score, null, ScoreController.ScoreType.DEFAULT_SCORE);
        journal.Clear();

        g.Core.GameStateMachine.SetState(g.Core.GS_GAME_OVER);
        // Without a new best, a game over writes nothing at all: the journal stays empty, with not
        // even a "save".
        Assert.Equal(saved ? new[] { "save", "best " + score } : Array.Empty<string>(), journal);
        Assert.Equal(saved ? score : best, g.App.GetBestScore());
        Assert.Equal(saved ? score : best, OnDisk(SavedDataTUType.BEST_SCORE_DEFAULT));
    }

    [Fact]
    public void EveryCurrencyGainOfTheRunIsSavedAtOnce()
    {
        var g = Start(coins: 7);
        g.AdvanceFrames();
        journal.Clear();
        g.Core.currenciesController.WinCurrency(40, null);
        g.Core.currenciesController.MultiplyCurrencies(null);
        // The 40 won is added to the saved 7, giving 47. The definitions' multiplier of 3 turns
        // the run's 40 into 120, so 80 more is added: 127. The 7 owned before the run isn't
        // multiplied.
        Assert.Equal(new[] { "save", "currencies 47", "save", "currencies 127" }, journal);
        Assert.Equal(127, g.App!.GetCurrencies());
    }

    [Fact]
    public void DebugOperationsChangeSaveAndAnnounce()
    {
        var g = Start(level: 4, coins: 12);
        g.AdvanceFrames();
        journal.Clear();
        g.App!.DebugRich();
        g.App.DebugPoor();
        g.App.DebugNextLevel();
        // DebugRich adds 100000 to the 12 already owned, while DebugPoor sets the amount to 0.
        // Skipping a level also leaves the current one, hence the "exited" and the warm-up at 5.
        Assert.Equal(new[] { "save", "currencies 100012", "save", "currencies 0", "save", "level 5", "exited", "warmup 5" }, journal);
        Assert.Equal(5, g.Core.CurrentLevelIdx);
    }

    [Fact]
    public void RestartQuitsThenStartsAndARequestedRestartHappensOnceAtTheNextFrame()
    {
        var g = Start();
        g.AdvanceFrames();
        journal.Clear();
        g.App!.Restart();
        Assert.Equal(new[] { "exited", "warmup 0", "started" }, journal);

        journal.Clear();
        // Setting the flag does nothing by itself; the next frame carries out the restart and
        // clears the flag. The two further frames below prove that it isn't repeated.
        g.App.needRestart = true;
        Assert.Empty(journal);
        g.AdvanceFrames();
        Assert.Equal(new[] { "exited", "warmup 0", "started" }, journal);
        Assert.False(g.App.needRestart);
        Assert.Same(g.Core.GS_STARTED, g.Core.GameStateMachine.CurrentState);
        g.AdvanceFrames(2);
        Assert.Equal(3, journal.Count);
    }

    [Theory]
    [InlineData(Key.R, true, "exited,warmup 0,started")]
    [InlineData(Key.Q, true, "exited,warmup 0")]
    [InlineData(Key.U, true, "save,level 1,exited,warmup 1")]
    [InlineData(Key.R, false, "")]
    [InlineData(Key.Q, false, "")]
    [InlineData(Key.U, false, "")]
    public void EditorKeysRestartQuitOrSkipALevelOnlyInTheEditor(Key key, bool editor, string expected)
    {
        var g = Start();
        g.Scene.IsEditor = editor;
        g.AdvanceFrames();
        journal.Clear();
        g.Scene.Input.SetKey(key, true);
        // The key stays down for two frames, yet each expected list holds its action once: the
        // press counts, not the holding.
        g.AdvanceFrames();
        g.AdvanceFrames();
        g.Scene.Input.SetKey(key, false);
        g.AdvanceFrames();
        Assert.Equal(expected, string.Join(",", journal));
    }

    [Fact]
    public void ResetForgetsPreferencesAndProgressThenWarmsUpLevelZero()
    {
        var g = Start(level: 6, best: 90, coins: 300);
        // Saved to disk as well, so the reset has to clear both the preferences in memory and
        // their file.
        Preferences.SetInt("volume", 3);
        Preferences.Save();
        g.AdvanceFrames();
        journal.Clear();

        g.App!.ResetData();
        // One save covers all the counts, and the best score is cleared without an event of its
        // own.
        Assert.Equal(new[] { "save", "currencies 0", "level 0", "exited", "warmup 0" }, journal);
        Assert.False(Preferences.HasKey("volume"));
        // A second store opened on the same file shows what is on disk, independently of the
        // values held in memory.
        Assert.False(new PreferencesStore(Path.Combine(folder.Path, Preferences.FileName)).HasKey("volume"));
        Assert.Equal((0, 0, 0), (g.App.GetPlayerLevel(), g.App.GetBestScore(), g.App.GetCurrencies()));
        Assert.Equal(0, OnDisk(SavedDataTUType.BEST_SCORE_DEFAULT));
        Assert.Equal(0, g.Core.CurrentLevelIdx);
    }
}
