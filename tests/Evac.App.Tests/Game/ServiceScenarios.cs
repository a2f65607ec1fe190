/*
 * Checks the services around a game by bringing it to a win or a loss and following the screens
 * that come next. WonAt does the shared setup: it fixes the cohort and saved level, starts the
 * game by a tap and forces the win, leaving the run on the victory screen. The caller owns the
 * returned run and must dispose it. Outside effects are read from what the run leaves behind:
 * run.Opened for store pages, run.Lines for the log and analytics.jsonl in the data folder.
 */
using System.Text.Json;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>The platform services in the real scene: interstitial videos, A/B cohorts, the rating prompt, analytics lines and the debug lock.</summary>
public sealed class ServiceScenarios
{
    /// <summary>A game at saved level <paramref name="level"/> (0-based) in cohort <paramref name="cohort"/>, started by a tap and won.</summary>
    static TestGame WonAt(long level, string cohort = "A")
    {
        // The cohort is fixed through prepareData so that the outcome does not depend on which one
        // a new installation would get.
        var run = TestGame.Start(prepareData: _ => Preferences.SetString(GameServicesBuilder.CohortPreferenceKey, cohort));
        // The level has to be set before the start tap below, which begins the game at that level.
        run.Game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, level);
        run.AdvanceFrames();
        run.Tap(run.Screens.startButton!);
        // The win is forced through the state machine, so no enemy has to be killed; the wait then
        // lets the victory screen come up before its button is tapped.
        run.Game.Core.GameStateMachine.SetState(run.Game.Core.GS_WON);
        run.AdvanceSeconds(2.5f);
        return run;
    }

    /// <summary>
    /// The index is 0-based, so clearing index 2 is the third clear and index 5 the sixth: both
    /// show a video. Indexes 1 and 3 are the second and fourth clears and show none. Cohort B gets
    /// none even at the third clear, while C behaves like A.
    /// </summary>
    [Theory]
    [InlineData(1, "A", false)]
    [InlineData(2, "A", true)]
    [InlineData(3, "A", false)]
    [InlineData(5, "A", true)]
    [InlineData(2, "B", false)]
    [InlineData(2, "C", true)]
    public void AnInterstitialFollowsEveryThirdClearedLevelFromTheThirdOnExceptInCohortB(long levelIndex, string cohort, bool shown)
    {
        using var run = WonAt(levelIndex, cohort);
        var screens = run.Screens;
        run.Tap(screens.victoryContinue!);
        if (!shown)
        {
            Assert.Same(screens.mainMenu, screens.Current);
            return;
        }
        Assert.Same(screens.interstitialAd!.SceneObject, screens.Current);
        // The video is given just over three seconds to run before its finish button is tapped.
        run.AdvanceSeconds(3.1f);
        run.Tap(screens.interstitialAd.finishButton!.GetComponent<Button>()!);
        Assert.False(screens.interstitialAd.SceneObject.ActiveSelf);
        Assert.True(screens.mainMenu!.ActiveSelf);
        // The win must still count when a video comes in between: index 2 becomes 3.
        Assert.Equal(levelIndex + 1, run.Game.App.GetPlayerLevel());
        run.AssertNoErrors();
    }

    [Fact]
    public void NoInterstitialAfterALossAndAFailedRewardedVideoLeavesTheCoinsAsTheyWere()
    {
        using var run = TestGame.Start();
        // Index 2 is the third level, where a win can bring a video, so its absence below comes
        // from the loss and not from the level number.
        run.Game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, 2);
        run.AdvanceFrames();
        run.Tap(run.Screens.startButton!);
        var core = run.Game.Core;
        core.CurrentPlayer!.character.damageable.ForceDestroy(null);
        run.AdvanceSeconds(0.5f);
        run.Tap(run.Screens.gameOverContinue!);
        Assert.Same(run.Screens.mainMenu, run.Screens.Current);

        run.Tap(run.Screens.startButton!);
        core.GameStateMachine.SetState(core.GS_WON);
        run.AdvanceSeconds(2.5f);
        // Taken before the offer, so that the comparison below shows whether the failed request
        // changed the winnings.
        var won = core.currenciesController.CurrenciesWon;
        // The rewarded panel gone: the offer can show nothing, the video request fails and nothing changes.
        EngineObject.Destroy(run.Screens.rewardedAd!.SceneObject);
        run.AdvanceFrames();
        run.Screens.multiplyButton!.GetComponent<UIRewardedOffer>()!.Offer();
        Assert.Equal(won, core.currenciesController.CurrenciesWon);
        Assert.False(core.currenciesController.CurrenciesMultiplied);
    }

    [Fact]
    public void TheRatingPromptComesOnceAfterTheFifthClearedLevelAndRateOpensTheStorePage()
    {
        // Cohort B: no interstitial between the victories and the menu.
        using var run = WonAt(4, cohort: "B");
        var screens = run.Screens;
        // Index 4 is the fifth clear, the one that brings up the prompt.
        run.Tap(screens.victoryContinue!);
        Assert.Same(screens.rating, screens.Current);
        run.Tap(screens.rating!.GetComponentsInChildren<Button>().Single(b => b.Name == "RateButton"));
        Assert.Equal(["https://store.example.com/apps/evac"], run.Opened);
        Assert.Same(screens.mainMenu, screens.Current);

        // Answered: never again, also after the next win and after a restart of the application.
        run.Tap(screens.startButton!);
        // The first win moved the level on, so this is index 5, the sixth clear. In cohort A a
        // video would follow it; in cohort B the menu must come directly.
        run.Game.Core.GameStateMachine.SetState(run.Game.Core.GS_WON);
        run.AdvanceSeconds(2.5f);
        run.Tap(screens.victoryContinue!);
        Assert.Same(screens.mainMenu, screens.Current);
        run.Rebuild();
        run.AdvanceFrames();
        Assert.Same(run.Screens.mainMenu, run.Screens.Current);
        // The single entry is the page opened before the restart, so the list carries over Rebuild
        // and no second page was opened.
        Assert.Single(run.Opened);
    }

    [Fact]
    public void EachProgressionEventIsOneJsonLineInTheDataFolderAndTheCohortShowsOnTheDebugScreen()
    {
        using var run = WonAt(0);
        var analytics = run.Scene.FindObjectOfType<AnalyticsFile>()!.Service!;
        // Flushed first so that the file holds the events before it is read.
        analytics.Flush();
        var lines = File.ReadAllLines(Path.Combine(run.Folder.Path, "analytics.jsonl"));
        // Each JSON line becomes a short string for comparison: a build line gives its version,
        // any other its status and progression, with the score added only if the property exists.
        // A start thus reads "Start level_1", and a completion ends with its score.
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("type").GetString() == "build"
                ? "build " + e.GetProperty("version").GetString()
                : e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString() + (e.TryGetProperty("score", out var s) ? " " + s.GetInt32() : ""))
            .ToArray();
        var score = run.Game.Core.scoreController!.Score;
        // The order matters: the game's event comes before the level's, at the start and at
        // completion. Saved index 0 is reported as level_1.
        Assert.Equal(["build 0.1", "Start game", "Start level_1", "Complete game " + score, "Complete level_1 " + score], events);

        OpenDebug(run, "kiwi");
        Assert.StartsWith("Cohort : A (Control, A, B)", run.Screens.debug!.cohortInfos!.text);
    }

    /// <summary>Four quick taps on the hidden corner toggle, then the password typed on the on-screen keys and submitted.</summary>
    static void OpenDebug(TestGame run, string password)
    {
        var toggle = run.Screens.debugLock!.debugToggle!;
        for (var i = 0; i < 4; i++)
            run.Tap(toggle);
        // The keys are looked up after the four taps, when the menu is open.
        var keys = run.Screens.debugMenu!.GetComponentsInChildren<Button>();
        foreach (var c in password)
            run.Tap(keys.Single(b => b.Name == "Key_" + c));
        run.Tap(keys.Single(b => b.Name == "Submit"));
    }

    [Fact]
    public void TheDebugMenuOpensOnFourQuickTapsAndUnlocksWithThePasswordFromTheDefinitionsOnly()
    {
        using var run = TestGame.Start();
        run.AdvanceFrames();
        var screens = run.Screens;
        var guard = screens.debugLock!;
        // The toggle is fully transparent but must still take taps.
        Assert.Equal(0f, guard.debugToggle!.alpha);
        Assert.False(screens.debugMenu!.ActiveSelf);

        // Slow taps (more than 0.25 s apart) never open it.
        for (var i = 0; i < 4; i++)
        {
            run.Tap(guard.debugToggle);
            run.AdvanceSeconds(0.3f);
        }
        Assert.False(screens.debugMenu.ActiveSelf);

        // Only the last letter is wrong, so a nearly right password must be refused as well.
        OpenDebug(run, "kiwo");
        Assert.True(guard.passwordPanel!.ActiveSelf);
        Assert.False(guard.lockedPanel!.ActiveSelf);
        Assert.True(guard.passwordLocked);

        // The string serves only as a count here: one Back tap for each letter typed. The four
        // dots expected below confirm that nothing of the first attempt remains.
        foreach (var _ in "kiwo")
            run.Tap(screens.debugMenu.GetComponentsInChildren<Button>().Single(b => b.Name == "Key_Back"));
        foreach (var c in "kiwi")
            run.Tap(screens.debugMenu.GetComponentsInChildren<Button>().Single(b => b.Name == "Key_" + c));
        // The field shows dots, never the letters.
        Assert.Equal("••••", guard.passInput!.SceneObject.GetComponentInChildren<Text>()!.text);
        run.Tap(screens.debugMenu.GetComponentsInChildren<Button>().Single(b => b.Name == "Submit"));
        Assert.False(guard.passwordLocked);
        // Despite its name, lockedPanel holds the tools and is shown once the password is
        // accepted.
        Assert.True(guard.lockedPanel.ActiveSelf);
        Assert.StartsWith("Version : 0.1.1-", screens.debug!.infos!.text);

        // The tools work from the menu: the frame-rate label, the coins, the level list.
        var tools = guard.lockedPanel.GetComponentsInChildren<Button>();
        run.Tap(tools.Single(b => UIPartsCaption(b) == "FPS"));
        Assert.True(screens.fps!.SceneObject.ActiveSelf);
        run.Tap(tools.Single(b => UIPartsCaption(b) == "COINS +100000"));
        // An exact match, which also relies on the new game having started with no coins.
        Assert.Equal(100000, run.Game.App.GetCurrencies());
        run.Tap(tools.Single(b => UIPartsCaption(b) == "LEVELS"));
        var entries = screens.debug.searchResultList!.Children.Select(c => c.SceneObject.GetComponentInChildren<TextGraphic>()!.text).ToArray();
        Assert.Equal("DEFAULT LEVELS", entries[0]);
        // The list has one heading plus one entry for each section of the progression: three
        // sections would give four entries.
        Assert.Equal(run.Game.Core.def!.GetProgression().sections.Count + 1, entries.Length);
        // The password must not reach the log, even after being typed and submitted.
        Assert.DoesNotContain(run.Lines, l => l.Message.Contains("kiwi", StringComparison.Ordinal));
        run.AssertNoErrors();
    }

    /// <summary>
    /// Tools are told apart by the text on them, not by object name, so changing a caption breaks
    /// these lookups.
    /// </summary>
    static string UIPartsCaption(Button button) => button.SceneObject.GetComponentInChildren<TextGraphic>()!.text;
}
