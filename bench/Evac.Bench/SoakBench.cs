using System.Diagnostics;
using Evac.Content;

namespace Evac.Bench;

/// <summary>
/// The long run, asked for by name only (`-- soak`): the autoplay bot plays game after game headless for 20 minutes of
/// wall time (EVAC_SOAK_MINUTES sets another length), starting at level 10. After a warm-up of the first tenth of the
/// run no gen-2 collection may happen: a frame that keeps promoting garbage to the oldest generation shows up here as
/// the pauses a player would see. Figures: the gen-2 collections after the warm-up, the gen-0 collections per minute,
/// the frames and the game seconds played.
/// </summary>
public sealed class SoakBench : IBenchSuite
{
    public string Name => "soak";

    public void Run(Figures figures)
    {
        var minutes = double.TryParse(Environment.GetEnvironmentVariable("EVAC_SOAK_MINUTES"), out var m) && m > 0 ? m : 20.0;
        var content = ContentLibrary.Load();
        using var game = BotGame.Start(content, 10, 10);
        var clock = Stopwatch.StartNew();
        var warmup = TimeSpan.FromMinutes(minutes / 10);
        var end = TimeSpan.FromMinutes(minutes);
        while (clock.Elapsed < warmup)
            game.Frame();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var frames = game.Frames;
        var measured = Stopwatch.StartNew();
        while (clock.Elapsed < end)
            game.Frame();
        figures.Print("soak.gen2_after_warmup", GC.CollectionCount(2) - gen2, "count");
        figures.Print("soak.gen0_per_minute", (GC.CollectionCount(0) - gen0) / measured.Elapsed.TotalMinutes, "count");
        figures.Print("soak.frames", game.Frames, "count");
        figures.Print("soak.game_minutes", game.Frames / 3600.0, "min");
        figures.Print("soak.speedup", (game.Frames - frames) / 60.0 / measured.Elapsed.TotalSeconds, "x");
    }
}
