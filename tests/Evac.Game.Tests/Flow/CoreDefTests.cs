/*
 * Covers two lookups: the level-table entry for a level index, and the definitions a component
 * gets from a provider among its parents. The first uses small tables built by WithCounts, the
 * second a scene with a Reader component.
 */
using Evac.Engine;

namespace Evac.Game.Tests.Flow;

public class CoreDefTests
{
    static CoreDef WithCounts(params int[] counts)
    {
        var progression = new ProgressionDef();
        foreach (var count in counts)
            progression.levels.Add(new LevelDef { levelCount = count, sectionCount = count * 10 });
        var def = new CoreDef();
        def.SetProgression(progression);
        return def;
    }

    /// <summary>
    /// Each count is how many indexes an entry covers. With { 3, 2 }, indexes 0 to 2 give entry 0,
    /// and 3 and 4 give entry 1. Anything beyond stays on the last entry, an entry with count 0 is
    /// passed over, and -1 gives the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2 }, 0, 0)]
    [InlineData(new[] { 3, 2 }, 2, 0)]
    [InlineData(new[] { 3, 2 }, 3, 1)]
    [InlineData(new[] { 3, 2 }, 4, 1)]
    [InlineData(new[] { 3, 2 }, 5, 1)]
    [InlineData(new[] { 3, 2 }, 1_000_000_000_000L, 1)]
    [InlineData(new[] { 0, 5 }, 0, 1)]
    [InlineData(new[] { 3, 2 }, -1, 0)]
    public void GetLevelWalksTheTable(int[] counts, long index, int expectedEntry)
    {
        var def = WithCounts(counts);
        Assert.Same(def.GetProgression().levels[expectedEntry], def.GetLevel(index));
    }

    [Fact]
    public void EmptyTableFailsWithIndexOutOfRange()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WithCounts().GetLevel(0));
    }

    /// <summary>
    /// Gives the tests a way to read the inherited CoreDef.
    /// </summary>
    sealed class Reader : CoreBehaviour
    {
        public CoreDef Read() => CoreDef;
    }

    [Fact]
    public void LookupFindsTheProviderAboveAndCachesIt()
    {
        using var scene = new Evac.Engine.Scene();
        var def = new CoreDef();
        var top = new SceneObject("top");
        top.AddComponent<CoreDefProvider>().coreDef = def;
        var middle = new SceneObject("middle", top.Transform);
        var reader = new SceneObject("reader", middle.Transform).AddComponent<Reader>();
        Assert.Same(def, reader.Read());

        // The first read keeps its result, so a provider changed afterwards isn't noticed by this
        // reader.
        top.GetComponent<CoreDefProvider>()!.coreDef = new CoreDef();
        Assert.Same(def, reader.Read());
    }

    [Fact]
    public void LookupWithoutProviderNamesTheObject()
    {
        using var scene = new Evac.Engine.Scene();
        // Adding the component without a provider is accepted; the lookup, and so the error, comes
        // with the first read.
        var reader = new SceneObject("lonely").AddComponent<Reader>();
        var error = Assert.Throws<InvalidOperationException>(() => reader.Read());
        Assert.Equal("Object lonely is a CoreBehaviour but not a child of a CoreDefProvider and cannot get a CoreDef reference", error.Message);
    }
}
