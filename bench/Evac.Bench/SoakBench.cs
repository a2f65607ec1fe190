using System.Diagnostics;
using Evac.Content;

namespace Evac.Bench;

/// <summary>
/// The long run, asked for by name only (`-- soak`): the autoplay bot plays game after game headless for 20 minutes of
/// wall time (EVAC_SOAK_MINUTES sets another length), starting at level 10. After a warm-up of the first tenth of the
/// run no gen-2 collection may happen: a frame that keeps promoting garbage to the oldest generation shows up here as
/// the pauses a player would see. The game asks for one full collection at each level build, behind the start menu
/// (<see cref="Evac.Engine.Scene.CollectGarbageAtEndOfFrame"/>): those count as warm-up and are reported apart. Figures:
/// the gen-2 collections after the warm-up (all of them, the induced ones at the builds, and those in frames of a game
/// under way, which must be none), the gen-0 collections per minute, the collections' pause time (total after
/// the warm-up, the last blocking and the last background gen-2's), the longest frame of play (wall time: on a shared
/// machine also other processes' doing), the games ended and the longest of them (game seconds: a bot stuck in one game
/// would build no levels and prove little), the frames and the game minutes played.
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
        var induced = game.Scene.RequestedCollections;
        var frames = game.Frames;
        var games = 0;
        var gen2InPlay = 0;
        var longestFrame = 0.0;
        var gameStart = game.Frames;
        var longestGame = 0;
        var pauseBefore = GC.GetTotalPauseDuration();
        var measured = Stopwatch.StartNew();
        while (clock.Elapsed < end)
        {
            var playing = game.Playing;
            if (!playing)
                gameStart = game.Frames + 1;
            var before = GC.CollectionCount(2);
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            var frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // A frame of a game under way (not the level build between games, behind the menu).
            if (playing && game.Playing)
            {
                gen2InPlay += GC.CollectionCount(2) - before;
                longestFrame = Math.Max(longestFrame, frameMs);
            }
            else if (playing)
            {
                games++;
                longestGame = Math.Max(longestGame, game.Frames - gameStart);
            }
        }
        var fullGc = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        figures.Print("soak.gen2_after_warmup", GC.CollectionCount(2) - gen2, "count");
        figures.Print("soak.gen2_induced_at_build", game.Scene.RequestedCollections - induced, "count");
        figures.Print("soak.gen2_in_play", gen2InPlay, "count");
        figures.Print("soak.gen0_per_minute", (GC.CollectionCount(0) - gen0) / measured.Elapsed.TotalMinutes, "count");
        figures.Print("soak.gc_pause_total", (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds, "ms");
        figures.Print("soak.last_full_gc_pause", fullGc.Index > 0 ? fullGc.PauseDurations[0].TotalMilliseconds : 0, "ms");
        figures.Print("soak.last_background_gc_pause", background.Index > 0 ? background.PauseDurations[0].TotalMilliseconds : 0, "ms");
        figures.Print("soak.longest_play_frame", longestFrame, "ms");
        figures.Print("soak.games", games, "count");
        figures.Print("soak.longest_game", longestGame / 60.0, "s");
        figures.Print("soak.frames", game.Frames, "count");
        figures.Print("soak.game_minutes", game.Frames / 3600.0, "min");
        figures.Print("soak.speedup", (game.Frames - frames) / 60.0 / measured.Elapsed.TotalSeconds, "x");
    }
}
