using Evac.Content;
using Evac.Engine.UI;

namespace Evac.Bench;

/// <summary>
/// Whole frames of the real game on two screens: the main menu (nobody taps start; the warmed-up level waits behind it)
/// and the HUD in the middle of a bot game at level 5. Each frame's drawing phase walks the canvases' graphics as the
/// window host does when it draws them. Figures per screen: the frame time cold and steady, and the managed bytes a
/// steady frame allocates; `ui.frame.median` and `ui.frame.alloc` are the larger of the two screens'.
/// </summary>
public sealed class UiBench : IBenchSuite
{
    const int Seed = 5;

    public string Name => "ui";

    public void Run(Figures figures)
    {
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Load();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("ui: the content does not load: " + e.Message);
            return;
        }
        var menu = Measure(figures, "ui.menu", content, bot: false);
        var hud = Measure(figures, "ui.hud", content, bot: true);
        if (menu == null || hud == null)
            return;
        figures.Print("ui.frame.median", Math.Max(menu.Value.Median, hud.Value.Median), "ms");
        figures.Print("ui.frame.alloc", Math.Max(menu.Value.Alloc, hud.Value.Alloc), "B");
    }

    static (double Median, double Alloc)? Measure(Figures figures, string prefix, ContentLibrary content, bool bot)
    {
        Timing timing;
        using (var game = Arrive(content, bot))
        {
            if (game == null)
                return null;
            timing = Figures.Steady(game.Frame, 300, minCalls: 3000, maxCalls: 9000);
        }
        // The allocation of steady frames on the screen, counted in a second game over the same frames of the same
        // seeded game every time (after the timing, whose length follows the machine, it would count whatever kills and
        // spawns fell there): WarmFrames on the screen (pools grown), then CountedFrames. For the HUD, the game under
        // way: a level won or lost meanwhile builds the next one, which is no frame of the HUD.
        using var counted = Arrive(content, bot);
        if (counted == null)
            return null;
        bool OnScreen() => bot ? counted.Playing : counted.Game.Screens.Current == counted.Game.Screens.mainMenu;
        counted.RunUntil(() => !OnScreen(), WarmFrames);
        Figures.Allocations?.Start();
        long allocated = 0;
        var frames = 0;
        for (var i = 0; i < CountedFrames && OnScreen(); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            counted.Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        Figures.Allocations?.Report();
        var alloc = frames > 0 ? allocated / (double)frames : 0;
        if (frames < CountedFrames)
            Console.Error.WriteLine($"ui: {prefix} left its screen after {frames} of the counted frames");
        figures.Print(prefix + ".frame", timing, "ms");
        figures.Print(prefix + ".frame.alloc", alloc, "B");
        return (timing.Median / 1000.0, alloc);
    }

    const int WarmFrames = 1800;
    const int CountedFrames = 1200;

    /// <summary>A game on the screen, a few seconds in (the HUD: the bot has started level 5, its player lasts).</summary>
    static BotGame? Arrive(ContentLibrary content, bool bot)
    {
        var game = BotGame.Start(content, bot ? 5 : 0, Seed, bot);
        var events = EventSystem.Of(game.Scene);
        game.Draw = () =>
        {
            var sink = new CountingSink();
            events.VisitGraphics(ref sink);
        };
        if (bot && !game.RunUntil(() => game.Playing, 3000))
        {
            Console.Error.WriteLine("ui: the bot did not start the game");
            game.Dispose();
            return null;
        }
        if (bot)
            game.Core.CurrentPlayer!.character.damageable.SetInitHp(1_000_000);
        bool OnScreen() => bot ? game.Playing : game.Game.Screens.Current == game.Game.Screens.mainMenu;
        // Mid-game: a few seconds into the level.
        game.RunUntil(() => !OnScreen(), 300);
        return game;
    }
}

/// <summary>Takes the graphics the window host would draw.</summary>
struct CountingSink : ICanvasItemSink
{
    public int Count;

    public void Add(in CanvasItem item) => Count++;
}
