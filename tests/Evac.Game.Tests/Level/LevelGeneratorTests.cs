/*
 * Pins how LevelGenerator.GenerateLevel turns a progression table into an ordered list of section
 * templates. NewSection makes a template with a difficulty, and NewDefs wraps a pool of them in a
 * CoreDef with one LevelDef, which a test may still adjust. GenerateLevel then gets the level
 * index, a random source, an optional forced list and an optional list of sections to avoid. The
 * results are checked by name, difficulty or count, and the log shows when a pool ran dry.
 */
using Evac.Engine;
using Quillon.Toolkit;

namespace Evac.Game.Tests.Level;

public class LevelGeneratorTests
{

    static Section NewSection(string name, int difficulty)
    {
        var template = SceneObject.CreateTemplate(name);
        var section = template.AddComponent<Section>();
        section.difficulty = difficulty;
        return section;
    }

    /// <summary>
    /// Builds a table with a single level that draws from difficulty 1. The optional end sections
    /// have difficulty 0 and are kept out of the pool. The progression is returned as well because
    /// changes made to it after SetProgression still reach the generator, which several tests rely
    /// on.
    /// </summary>
    static (CoreDef Def, ProgressionDef Progression) NewDefs(int sectionCount, bool ends, params Section[] pool)
    {
        var progression = new ProgressionDef();
        progression.sections.AddRange(pool);
        if (ends)
        {
            progression.initialSection = NewSection("initial", 0);
            progression.finalSection = NewSection("final", 0);
        }
        progression.levels.Add(new LevelDef { levelCount = 1, sectionCount = sectionCount, randomDiffPool = { new DifficultyPoolElem(1) } });
        var def = new CoreDef();
        def.SetProgression(progression);
        return (def, progression);
    }

    [Fact]
    public void ForcedSectionsAndForcedLevelDrawNothing()
    {
        var a = NewSection("a", 1);
        var b = NewSection("b", 1);
        var (def, progression) = NewDefs(6, ends: true, a, b);
        // The list repeats b and is shorter than the section count of 6 asks for. It is taken as
        // it stands: three forced sections plus the two ends give five.
        progression.levels[0].forcedSections.AddRange(new[] { b, a, b });
        var random = new CountingRandom(1);

        var forcedByTable = LevelGenerator.GenerateLevel(def, 0, random, null, null);
        // The table's forced list is still in place, so this call also shows that the caller's
        // list wins over it.
        var forcedByCaller = LevelGenerator.GenerateLevel(def, 0, random, new List<Section> { a }, null);

        Assert.Equal(new[] { "initial", "b", "a", "b", "final" }, forcedByTable.Select(s => s.Name));
        Assert.Equal(new[] { "initial", "a", "final" }, forcedByCaller.Select(s => s.Name));
        Assert.Equal(0, random.Draws);
    }

    [Theory]
    [InlineData(true, 6, 4)]
    [InlineData(false, 6, 6)]
    [InlineData(true, 2, 0)]
    [InlineData(true, 1, 0)]
    public void SectionCountIncludesTheEnds(bool ends, int sectionCount, int drawnSections)
    {
        var (def, _) = NewDefs(sectionCount, ends, NewSection("a", 1), NewSection("b", 1), NewSection("c", 1), NewSection("d", 1), NewSection("e", 1), NewSection("f", 1));
        var level = LevelGenerator.GenerateLevel(def, 0, new SeededRandom(3), null, null);
        // With ends, 6 leaves 4 to draw and 2 leaves none. A count of 1 still yields both ends, so
        // the result can be longer than the count asked for.
        Assert.Equal(drawnSections + (ends ? 2 : 0), level.Count);
    }

    [Fact]
    public void OddPositionsUseTheAlternativePool()
    {
        var easy = NewSection("easy", 1);
        var hard = NewSection("hard", 3);
        var (def, progression) = NewDefs(6, ends: true, easy, hard, NewSection("easy2", 1), NewSection("hard2", 3));
        // The initial section holds position 0, so the first drawn one is at position 1 and comes
        // from this pool: 3, then 1, 3, 1. Two sections per difficulty cover the four places
        // without a refill.
        progression.levels[0].randomDiffPoolAlt.Add(new DifficultyPoolElem(3));
        var level = LevelGenerator.GenerateLevel(def, 0, new SeededRandom(5), null, null);
        Assert.Equal(new[] { 3, 1, 3, 1 }, level.Skip(1).Take(4).Select(s => s.difficulty));
    }

    [Fact]
    public void ExhaustedDifficultyIsRefilledWithALogLine()
    {
        var (def, _) = NewDefs(3, ends: false, NewSection("a", 1), NewSection("b", 1));
        // Unlike the discard in the line above, this underscore is a real variable; it keeps the
        // capture open until the test ends.
        using var _ = Log.Capture(out var log);
        var level = LevelGenerator.GenerateLevel(def, 0, new SeededRandom(9), null, null);
        Assert.Equal(3, level.Count);
        // Two sections serve three places: the first two must differ, and the third can be filled
        // only by a repeat.
        Assert.Equal(2, level.Take(2).Select(s => s.Name).Distinct().Count());
        Assert.Contains(log, l => l.Level == LogLevel.Debug && l.Message == "No more section with diff 1");
    }

    [Fact]
    public void MissingDifficultyWarnsAndPicksAmongAllSections()
    {
        var (def, progression) = NewDefs(2, ends: false, NewSection("a", 1), NewSection("b", 2));
        progression.levels[0].randomDiffPool = new List<DifficultyPoolElem> { new(9) };
        using var _ = Log.Capture(out var log);
        // Index 4 lies beyond the single LevelDef, whose pool is used all the same, and the
        // warning names the requested index.
        var level = LevelGenerator.GenerateLevel(def, 4, new SeededRandom(2), null, null);
        Assert.Equal(2, level.Count);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message == "No section with difficulty 9 found, referenced in level 4. Will use random other difficulty");
    }

    [Fact]
    public void AvoidedSectionsGoStraightToTheRefill()
    {
        var a = NewSection("a", 1);
        var (def, _) = NewDefs(1, ends: false, a, NewSection("b", 2));
        using var _ = Log.Capture(out var log);
        var level = LevelGenerator.GenerateLevel(def, 0, new SeededRandom(2), null, new List<Section> { a });
        // The avoided section is the sole one of difficulty 1. It comes back after the refill, so
        // the difficulty asked for outranks the wish to avoid it, and b is not taken instead.
        Assert.Same(a, level[0]);
        Assert.Contains(log, l => l.Message == "No more section with diff 1");
    }

    [Fact]
    public void SameSeedGivesTheSameLevel()
    {
        // Difficulties alternate 1, 2, 1, 2, giving four sections of each for the six places
        // between the ends.
        var pool = Enumerable.Range(0, 8).Select(i => NewSection("s" + i, 1 + i % 2)).ToArray();
        var (def, progression) = NewDefs(8, ends: true, pool);
        progression.levels[0].randomDiffPool.Add(new DifficultyPoolElem(2, 3));
        var first = LevelGenerator.GenerateLevel(def, 0, new SeededRandom(42), null, null);
        // Uses the same def as the first call, so the test also fails if generating a level leaves
        // something behind that alters the next one.
        var second = LevelGenerator.GenerateLevel(def, 0, new SeededRandom(42), null, null);
        Assert.Equal(first, second);
    }
}
