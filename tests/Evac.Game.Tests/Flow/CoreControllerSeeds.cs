/*
 * Pins down how a warm-up picks its seed and its sections, since replaying a level depends on both
 * being repeatable. The tests warm up the core controller, read the seed it reports and feed that
 * seed to the level generator themselves; equal section names prove that the level came from it.
 * The cases vary the replay flag, the index, the exclusion of the previous level's sections and a
 * forced level. Layouts are compared too where the draws made after the section choice matter.
 */
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Flow;

using Level = global::Level;

/// <summary>Which seed and which sections each warm-up uses.</summary>
public class CoreControllerSeeds
{
    /// <summary>The section names the level generator gives for this index, seed and sections to avoid.</summary>
    static string[] Expected(FlowGame game, long levelIdx, int seed, List<Section>? avoid) =>
        LevelGenerator.GenerateLevel(game.Def, levelIdx, new SeededRandom(seed), null, avoid).Select(s => s.Name).ToArray();

    [Fact]
    public void WithTheReplayFlagTheFirstLevelUsesTheCreationSeedAndEveryWarmupAtItRebuildsItExactly()
    {
        using var game = new FlowGame();
        // Read before any warm-up: the seed is already drawn when the controller is created, and
        // the first level uses it.
        var creationSeed = game.Core.CurrentSeed;

        game.Core.Warmup(0);
        Assert.Equal(creationSeed, game.Core.CurrentSeed);
        Assert.Equal(Expected(game, 0, creationSeed, null), game.SectionNames());
        var first = FlowGame.LayoutOf(game.Core.CurrentLevel!);

        // Again in the same frame: the first level still exists (it goes at the end of the frame) but was moved away,
        // so the background of the second one is scattered exactly as before.
        game.Core.Warmup(0);
        Assert.Equal(first, FlowGame.LayoutOf(game.Core.CurrentLevel!));
        // The frame lets the replaced levels be destroyed, so the third build is checked without
        // them in the scene.
        game.AdvanceFrames();
        game.Core.Warmup(0);
        Assert.Equal(creationSeed, game.Core.CurrentSeed);
        Assert.Equal(first, FlowGame.LayoutOf(game.Core.CurrentLevel!));
        Assert.Equal(3, first.Count(line => line.StartsWith("tree")));
    }

    [Fact]
    public void WithoutTheReplayFlagEachWarmupAtTheSameIndexDrawsANewSeedAndBuildsFromIt()
    {
        using var game = new FlowGame(FlowContent.NewDef(replay: false));
        // The creation seed is included, so the first warm-up must draw a new one too.
        var seeds = new List<int> { game.Core.CurrentSeed };
        for (var i = 0; i < 3; i++)
        {
            game.Core.Warmup(0);
            seeds.Add(game.Core.CurrentSeed);
            Assert.Equal(Expected(game, 0, game.Core.CurrentSeed, null), game.SectionNames());
            game.AdvanceFrames();
        }
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
    }

    [Fact]
    public void ANewIndexTakesTheNextSeedFromTheGeneratorOfThePreviousLevelAfterAllItsDraws()
    {
        var def = FlowContent.NewDef();
        int firstSeed, secondSeed;
        // The game is disposed at the end of this block, before the replica builds the same level
        // in its own scene.
        using (var game = new FlowGame(def))
        {
            game.Core.Warmup(0);
            firstSeed = game.Core.CurrentSeed;
            game.Core.Warmup(1);
            secondSeed = game.Core.CurrentSeed;
            Assert.Equal(1, game.Core.CurrentLevelIdx);
            Assert.Equal(Expected(game, 1, secondSeed, null), game.SectionNames());
        }

        // The level of the first seed, built by hand in an empty scene: sections, layout, background, then one more draw.
        using var replica = new FlowGame(def);
        // One generator runs through all the steps in the order the controller uses. A step left
        // out, added or moved would shift the draws, and the final Next would no longer give the
        // second seed.
        var random = new SeededRandom(firstSeed);
        var sections = LevelGenerator.GenerateLevel(def, 0, random, null, null);
        var level = new SceneObject("Level", replica.Dynamic).AddComponent<Level>();
        level.Setup(sections, random);
        replica.Background.Generate(level, level.Transform, random);
        Assert.Equal(secondSeed, random.Next());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewIndexKeepsThePreviousLevelsSectionsOutOnlyWhenTheProgressionAsks(bool removePrevious)
    {
        using var game = new FlowGame(FlowContent.NewDef(removePrevious: removePrevious));
        game.Core.Warmup(2);
        var level2 = game.Core.CurrentLevelPrefabs!;
        // The first warm-up has no level before it, so there is nothing to avoid, whatever the
        // flag says.
        Assert.Null(game.Core.PreviousSectionsToRemove);

        game.AdvanceFrames();
        game.Core.Warmup(3);
        if (!removePrevious)
        {
            Assert.Null(game.Core.PreviousSectionsToRemove);
            return;
        }
        var avoided = game.Core.PreviousSectionsToRemove!;
        // The exclusions are a separate list with the same sections, not the list of the level
        // itself.
        Assert.NotSame(level2, avoided);
        Assert.Equal(level2, avoided);
        // Only the middle sections are compared, because the initial and final ones belong to both
        // levels. Two of the pool's six are excluded, which leaves four for the two places.
        Assert.Empty(game.MiddleNames().Intersect(level2.Select(s => s.Name)));
        Assert.Equal(Expected(game, 3, game.Core.CurrentSeed, avoided), game.SectionNames());

        // Replaying level 3 keeps the same exclusions: the same level again.
        var level3 = game.SectionNames();
        game.AdvanceFrames();
        game.Core.Warmup(3);
        // At an unchanged index the list is kept as it is. Taking it from the current level
        // instead would exclude level 3's own sections and change the replay.
        Assert.Same(avoided, game.Core.PreviousSectionsToRemove);
        Assert.Equal(level3, game.SectionNames());
    }

    [Fact]
    public void ANewSeedAtTheSameIndexStillAvoidsTheSectionsBeforeIt()
    {
        using var game = new FlowGame(FlowContent.NewDef(replay: false, removePrevious: true));
        game.Core.Warmup(2);
        var level2 = game.MiddleNames();
        game.Core.Warmup(3);
        // Each round draws a new seed, so the repeats make it unlikely that the sections are
        // avoided by mere chance.
        for (var i = 0; i < 5; i++)
        {
            game.AdvanceFrames();
            game.Core.Warmup(3);
            Assert.Empty(game.MiddleNames().Intersect(level2));
        }
    }

    [Fact]
    public void AForcedLevelIsUsedByTheNextWarmupOnly()
    {
        using var game = new FlowGame();
        var forced = game.Progression.sections[5];
        // The list names just the middle of the level; the initial and final sections are still
        // put around it.
        game.Core.debugForcedLevel = new List<Section> { forced };

        game.Core.Warmup(0);
        Assert.Equal(new[] { "initial", "s5", "final" }, game.SectionNames());
        // The warm-up clears the field when it uses it, so the next one generates from the seed
        // again, with the usual four sections.
        Assert.Null(game.Core.debugForcedLevel);
        Assert.Equal(0, game.Core.CurrentSectionIndex);

        game.AdvanceFrames();
        game.Core.Warmup(0);
        Assert.Equal(Expected(game, 0, game.Core.CurrentSeed, null), game.SectionNames());
        Assert.Equal(4, game.SectionNames().Length);
    }
}
