/*
 * Compares the exact strings a recording analytics service receives while a game is warmed up,
 * started, ended and restarted. Start builds the game, replaces the static analytics and social
 * services with recorders, writes the level into the save and then runs one frame, so the order of
 * its steps matters. Tests that look at a later stage clear the recorded calls first.
 */
using Evac.Engine;
using Evac.Game.Tests.Save;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Flow;

/// <summary>What the analytics hooks send for each game outcome, with the level counted from 1 and the score.</summary>
public sealed class AnalyticsReports : IDisposable
{
    readonly TempFolder folder = new();
    readonly RecordingAnalyticsService analytics = new();
    readonly RecordingSocialSdk social = new();
    FlowGame? game;

    public AnalyticsReports()
    {
        // The temp folder is passed as the game's resources folder, so this file must exist before
        // Start. Its build number 7 shows that the third part is left out of "build 3.14".
        File.WriteAllText(Path.Combine(folder.Path, VersionUtils.VersionDataPath + ".json"),
            Json.ToJson(new VersionData { VersionMajor = 3, VersionMinor = 14, VersionBuild = 7 }));
    }

    public void Dispose()
    {
        // The game is null when Start never completed its construction; otherwise it goes before
        // the folder it uses.
        game?.Dispose();
        folder.Dispose();
    }

    /// <summary>A game with the application controller and the analytics hooks, warmed up at <paramref name="level"/> by its first frame.</summary>
    FlowGame Start(long level)
    {
        game = new FlowGame(FlowContent.NewDef(), withApp: true, resources: folder.Path);
        // The recorders must be in place before the first frame, as the calls made up to its end
        // are asserted.
        Analytics.Service = analytics;
        SocialSdk.Service = social;
        game.Save!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, level);
        game.Save.SaveData();
        new SceneObject("Analytics").AddComponent<AnalyticsController>().App = game.App;
        game.AdvanceFrames();
        return game;
    }

    [Fact]
    public void BeforeTheFirstFrameTheSocialSdkStartsAndTheBuildVersionIsMajorDotMinor()
    {
        Start(level: 0);
        Assert.Equal(1, social.InitCount);
        Assert.Equal(new[] { "build 3.14" }, analytics.Calls);
    }

    [Theory]
    [InlineData(0L, false, 0L, "Fail", "1")]
    [InlineData(0L, false, 120L, "Fail", "1")]
    [InlineData(9L, true, 250L, "Complete", "10")]
    [InlineData(41L, true, 0L, "Complete", "42")]
    // A score beyond 32 bits is cut to its low 32 bits: 2^32 + 5 reports 5.
    [InlineData(3L, false, 4294967301L, "Fail", "4")]
    public void EachGameReportsStartThenItsOutcomeForTheGameAndItsLevel(long level, bool won, long score, string outcome, string tracked)
    {
        var g = Start(level);
        analytics.Calls.Clear();
        g.App!.Go();
        g.Score.IncScore(score, null, ScoreController.ScoreType.DEFAULT_SCORE);
        g.Core.GameStateMachine.SetState(won ? g.Core.GS_WON : g.Core.GS_GAME_OVER);

        var reported = unchecked((int)score);
        Assert.Equal(new[]
        {
            "Start game",
            "Start level_" + tracked,
            outcome + " game " + reported,
            outcome + " level_" + tracked + " " + reported,
        }, analytics.Calls);
    }

    [Fact]
    public void TheNextGameAfterAWinIsReportedAtTheNextLevel()
    {
        var g = Start(level: 4);
        g.App!.Go();
        g.Core.GameStateMachine.SetState(g.Core.GS_WON);
        g.App.Quit();
        analytics.Calls.Clear();

        g.App.Go();
        // The saved index 4 becomes 5 with the win, Quit warms up 5, and counting from 1 reports
        // it as 6.
        Assert.Equal(new[] { "Start game", "Start level_6" }, analytics.Calls);
    }
}
