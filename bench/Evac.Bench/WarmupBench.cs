using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Quillon.Toolkit;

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
        var game = new Game(scene, content);
        // Navigation baking and the physics queries run code that the tiered compiler only optimises after a few hundred
        // calls; without this the first level index measured pays for it.
        for (var i = 0; i < 300; i++)
            game.Warmup(LevelIndexes[i % LevelIndexes.Length], i);
        foreach (var levelIdx in LevelIndexes)
        {
            var seed = 0;
            void OneWarmup() => game.Warmup(levelIdx, seed++);
            var median = Figures.MedianMicros(20, 51, OneWarmup) / 1000.0;
            figures.Print($"warmup.level{levelIdx}.median", median, "ms");
            figures.Print($"warmup.level{levelIdx}.sections", game.Level!.Sections.Count, "count");
            if (levelIdx == 40)
                figures.Print("warmup.level40.alloc", Figures.AllocatedPerCall(3, 11, OneWarmup), "B");
        }
    }

    /// <summary>The level-building part of a game: a definitions provider with the scene's background generator, and the current level.</summary>
    sealed class Game
    {
        readonly Scene scene;
        readonly ContentLibrary content;
        readonly Transform root;
        readonly BackgroundGenerator background;

        public Game(Scene scene, ContentLibrary content)
        {
            this.scene = scene;
            this.content = content;
            var core = new SceneObject("Core");
            core.AddComponent<CoreDefProvider>().coreDef = content.CoreDef;
            root = core.Transform;
            background = EngineObject.Instantiate(content.BackgroundSettings, root);
        }

        public Level? Level { get; private set; }

        /// <summary>One warm-up as the core controller does it, then the frame in which the old level is destroyed.</summary>
        public void Warmup(long levelIdx, int seed)
        {
            if (Level.IsAlive())
            {
                Level!.Transform.Position = new Vector3(1000000f, 1000000f, 0f);
                EngineObject.Destroy(Level.SceneObject);
            }
            var random = new SeededRandom(seed);
            var sections = LevelGenerator.GenerateLevel(content.CoreDef, levelIdx, random, null, null);
            var levelObject = new SceneObject("Level", root);
            Level = levelObject.AddComponent<Level>();
            Level.Setup(sections, random);
            background.Generate(Level, levelObject.Transform, random);
            scene.Tick(1f / 60f);
        }
    }
}
