using Evac.Engine;
using Evac.Engine.UI;
using Quillon.Toolkit.UI;

namespace Evac.App.Tests.Game;

/// <summary>A whole level played by the bot through the touch input, then the victory screen's ×3 offer and continue, by taps.</summary>
public sealed class VictoryScenario
{
    [Fact]
    public void TheBotsWinScoresKillsAndTheWinPaysCoinsThatFlyAndAreSavedAndTheRewardedVideoTriplesThem()
    {
        using var run = TestGame.Start();
        var core = run.Game.Core;
        var app = run.Game.App;
        var sections = new List<string>();
        core.onSectionCompleted.AddListener(() => sections.Add("completed " + core.CurrentSectionIndex));
        core.onSectionChanged.AddListener(() => sections.Add("changed " + core.CurrentSectionIndex));
        var scores = new List<(int Gain, Transform? From)>();
        core.scoreController!.onScore.AddListener((gain, from, _) => scores.Add((gain, from)));
        run.Autoplay();

        // About 1200 frames with seed 1; the limit leaves room for retuned content.
        run.AdvanceUntil(() => run.Logged("VICTORY"), 4000 * SceneAdvance.Frame, "no victory");
        var bot = run.Game.Scene.FindObjectOfType<Evac.App.Autoplay.AutoplayBot>()!;
        bot.Enabled = false;
        run.Input.SetPointer(default, false);
        run.AdvanceFrames();

        // Every section was completed in order, each followed by the next one; the final one completes on the win.
        var count = core.CurrentLevel!.Sections.Count;
        var expected = new List<string>();
        for (var i = 0; i < count - 1; i++)
            expected.AddRange(["completed " + i, "changed " + (i + 1)]);
        expected.Add("completed " + (count - 1));
        Assert.Equal(expected, sections);

        // Each kill by the player scored its victim's value and won value / 50 coins; the win added its score and 10 + level.
        var def = core.def!;
        var kills = scores.Take(scores.Count - 1).ToList();
        Assert.All(kills, k => Assert.Equal(k.From!.SceneObject.GetComponent<Character>()!.scoreValue, k.Gain));
        Assert.All(kills, k => Assert.True(k.Gain > 0));
        Assert.Equal(def.winScore, scores[^1].Gain);
        var score = core.scoreController.Score;
        Assert.Equal(scores.Sum(s => (long)s.Gain), score);
        var won = kills.Sum(k => k.Gain / 50) + 10 + 1;
        Assert.Equal(won, core.currenciesController.CurrenciesWon);
        Assert.Equal(won, app.GetCurrencies());
        Assert.Equal(score, app.GetBestScore());
        Assert.Equal(1, app.GetPlayerLevel());

        // The victory screen is up at once but shows only once the helicopter has lifted off; meanwhile the coins fly.
        var screens = run.Screens;
        Assert.Same(screens.victory, screens.Current);
        var content = screens.victory!.GetComponentInChildren<CanvasGroup>()!;
        Assert.Equal(0f, content.alpha);
        var flying = 0;
        for (var i = 0; i < 150; i++)
        {
            run.AdvanceFrames();
            flying = Math.Max(flying, screens.coins!.poppingCont!.Children.Count(c => c.SceneObject.ActiveSelf));
        }
        Assert.True(flying > 0, "no coin flew to the counter");
        Assert.Equal(1f, content.alpha);
        Assert.Equal(won, screens.coins!.coinsCounter!.currentValue);
        Assert.True(screens.victoryScreen!.best!.ActiveSelf, "best-score badge");

        // ×3: the rewarded video plays 5 s of real time, its close button appears at the end, and the coins are tripled.
        var multiply = screens.multiplyButton!;
        Assert.True(multiply.SceneObject.ActiveInHierarchy);
        run.Tap(multiply);
        Assert.Same(screens.rewardedAd!.SceneObject, screens.Current);
        Assert.False(screens.rewardedAd.finishButton!.ActiveSelf);
        run.AdvanceSeconds(5.1f);
        Assert.True(screens.rewardedAd.finishButton.ActiveSelf);
        run.Tap(screens.rewardedAd.finishButton.GetComponent<Button>()!);
        Assert.Same(screens.victory, screens.Current);
        Assert.Equal(3 * won, core.currenciesController.CurrenciesWon);
        Assert.Equal(3 * won, app.GetCurrencies());
        Assert.False(multiply.SceneObject.ActiveInHierarchy, "the offer is taken once per game");

        run.Tap(screens.victoryContinue!);
        Assert.Same(screens.mainMenu, screens.Current);
        Assert.Equal(2, screens.mainMenuScreen!.level!.currentValue);
        Assert.Contains("\"values\":[" + 3 * won, File.ReadAllText(run.Folder.Written("save.json")));
        run.AssertNoErrors();
    }
}
