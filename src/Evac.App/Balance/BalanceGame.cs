using System.Globalization;
using Evac.App.Autoplay;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Quillon.Toolkit;

namespace Evac.App.Balance;

/// <summary>What one bot game of the balance report gave. Times are seconds of game clock from the start of play.</summary>
public sealed record BalanceResult(int Level, int Seed, bool Won, float Seconds, int Kills, int DamageTaken, int Shots, int Hits,
    int Specials, float StuckSeconds, int SniperShots, int ChargerHits, int ShieldBlocks, bool TimedOut, int Errors = 0)
{
    public const string Header = "level,seed,won,seconds,kills,damage_taken,shots,hits,specials,stuck_max_s,sniper_shots,charger_hits,shield_blocks,timed_out,errors";

    public string ToCsv() => string.Join(",", Level, Seed, Won ? 1 : 0, F(Seconds), Kills, DamageTaken, Shots, Hits, Specials,
        F(StuckSeconds), SniperShots, ChargerHits, ShieldBlocks, TimedOut ? 1 : 0, Errors);

    public static BalanceResult FromCsv(string line)
    {
        var f = line.Split(',');
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        float R(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        return new BalanceResult(I(0), I(1), I(2) == 1, R(3), I(4), I(5), I(6), I(7), I(8), R(9), I(10), I(11), I(12), I(13) == 1, I(14));
    }

    static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>
/// One game of the balance report: the real game scene, headless, at a given level with a given seed, played by the
/// autoplay bot from the main menu's start button to the victory or game-over screen. A game still running after
/// <see cref="MaxSeconds"/> of play counts as lost (and says so).
/// </summary>
public static class BalanceGame
{
    /// <summary>Longest game, in seconds of game clock, before it is given up as lost.</summary>
    public const float MaxSeconds = 420f;

    public static BalanceResult Play(ContentLibrary content, int level, int seed, string dataDir, string? resourcesDir = null)
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        Rng.InitState(seed);
        // Nobody draws a balance game: as in the headless host, animators keep their states but pose nothing.
        var game = GameScene.Build(content, new Scene { DataFolder = dataDir, ResourcesFolder = resourcesDir, Seed = seed, Drawn = false });
        game.Scene.Screen.SetSize(540, 960);
        using var scene = game.Scene;
        StartAt(game, level);
        var bot = AutoplayBot.Attach(game);
        var probe = new BalanceProbe(game.Core);
        string? ending = null;
        void End(string what) => ending ??= what;
        game.Core.onGameWon.AddListener(() => End("won"));
        game.Core.onGameOver.AddListener(() => End("lost"));

        var maxFrames = (int)((MaxSeconds + 30f) * 60f);
        for (var frame = 0; frame < maxFrames && ending == null; frame++)
        {
            scene.Tick(HeadlessHost.FrameDelta);
            probe.Frame();
            if (probe.Playing && probe.Seconds > MaxSeconds)
                break;
        }
        return probe.Result(level, seed, ending == "won", bot.Pilot.Specials, ending == null);
    }

    /// <summary>Makes the game warm up <paramref name="level"/> instead of the saved level (before its first frame).</summary>
    public static void StartAt(GameScene game, long level) =>
        game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, level);
}
