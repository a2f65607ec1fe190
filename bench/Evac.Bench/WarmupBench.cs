using Evac.Content;
using Evac.Engine;

namespace Evac.Bench;

/// <summary>
/// A game's whole level warm-up on the real content: destroying the previous level (one frame ticked, as destructions
/// happen at its end), the section list, the layout with its navigation bake, the background. Figures: the median per
/// level index 0, 10 and 40 over a fixed series of seeds, and the managed bytes one warm-up of level 40 allocates.
/// The target is at most 20 ms for a level of 8 sections.
/// </summary>
public sealed class WarmupBench : IBenchSuite
{
    static readonly long[] LevelIndexes = { 0, 10, 40 };

    public string Name => "warmup";

    public void Run(Figures figures)
    {
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Load();
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("warmup: the content does not load: " + e.Message);
            return;
        }
        using var scene = new Scene();
        var warmup = new LevelWarmup(content);
        // One warm-up, then the frame at whose end the previous level is destroyed.
        void Warmup(long levelIdx, int seed)
        {
            warmup.Warmup(levelIdx, seed);
            scene.Tick(1f / 60f);
        }
        // Navigation baking and the physics queries run code that the tiered compiler only optimises after a few hundred
        // calls; without this the first level index measured pays for it.
        var rotation = 0;
        figures.Print("warmup.all", Figures.Steady(() => Warmup(LevelIndexes[rotation % LevelIndexes.Length], rotation++), 30, minCalls: 300, maxCalls: 900), "ms");
        foreach (var levelIdx in LevelIndexes)
        {
            var seed = 0;
            void OneWarmup() => Warmup(levelIdx, seed++);
            var median = Figures.Steady(OneWarmup, 25, maxCalls: 200).Median / 1000.0;
            figures.Print($"warmup.level{levelIdx}.median", median, "ms");
            figures.Print($"warmup.level{levelIdx}.sections", warmup.Level!.Sections.Count, "count");
            if (levelIdx == 40)
                figures.Print("warmup.level40.alloc", Figures.AllocatedPerCall(3, 11, OneWarmup), "B");
        }
    }
}
