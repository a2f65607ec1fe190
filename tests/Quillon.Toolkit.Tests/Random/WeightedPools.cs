/*
 * Checks how DrawElementFromPool turns weights into a choice. The pool makes one range draw from 0
 * up to and including the sum of the weights, then walks the entries in order until the running
 * sum reaches the drawn number. ScriptedRandom fixes that number and records the bounds asked for,
 * so single outcomes can be tested; SeededRandom covers repeatability and the number of draws.
 */
namespace Quillon.Toolkit.Tests.Random;

/// <summary>A generator whose range draws return a scripted value, so a pool draw can be checked for each possible d.</summary>
sealed class ScriptedRandom(int value) : System.Random
{
    /// <summary>
    /// Records each request, which shows both the bounds used and whether any draw was made.
    /// </summary>
    public readonly List<(int min, int max)> ranges = new();

    public override int Next(int minValue, int maxValue)
    {
        ranges.Add((minValue, maxValue));
        // Returned without regard to the bounds, so a test must pass a number that fits the pool
        // it describes.
        return value;
    }
}

/// <summary>The game's int pool entry has this shape: a type derived from the generic entry.</summary>
sealed class IntPoolElem : RandomPoolElement<int>
{
    public IntPoolElem(int element, int weight) : base(element, weight)
    {
    }
}

public class WeightedPools
{
    /// <summary>Parses "A:0 B:3" into a pool of named entries.</summary>
    static List<RandomPoolElement<string?>> Pool(string entries) =>
        entries.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':'))
            .Select(p => new RandomPoolElement<string?>(p[0], int.Parse(p[1])))
            .ToList();

    [Theory]
    [InlineData("A:0 B:3", 3, 0, "B")]
    [InlineData("A:0 B:3", 3, 1, "B")]
    [InlineData("A:0 B:3", 3, 2, "B")]
    [InlineData("A:0 B:3", 3, 3, "B")]
    [InlineData("A:1 B:1", 2, 0, "A")]
    [InlineData("A:1 B:1", 2, 1, "A")]
    [InlineData("A:1 B:1", 2, 2, "B")]
    [InlineData("A:2 B:-1 C:3", 4, 2, "A")]
    [InlineData("A:2 B:-1 C:3", 4, 3, "C")]
    [InlineData("A:2 B:-1 C:3", 4, 4, "C")]
    [InlineData("A:0 B:0", 0, 0, null)]
    [InlineData("", 0, 0, null)]
    [InlineData("A:-1", -1, 0, null)]
    public void EachDrawPicksTheFirstEntryWhoseRunningSumReachesIt(string entries, int total, int d, string? expected)
    {
        // In "A:2 B:-1 C:3" the negative weight lowers the total to 4. A's running sum is 2, so d
        // = 2 picks A, while d = 3 passes it and lands on C. In "A:0 B:3" even d = 0 skips A: an
        // entry without positive weight is not picked.
        var random = new ScriptedRandom(d);

        var drawn = random.DrawElementFromPool(Pool(entries));

        Assert.Equal(expected, drawn);
        // The upper bound of Next is exclusive, so total + 1 lets d equal the total. A total of -1
        // gives the empty range 0 to 0, which is still allowed.
        Assert.Equal([(0, total + 1)], random.ranges);
    }

    [Fact]
    public void AnEmptyPoolOfIntEntriesGivesZeroAfterOneDraw()
    {
        var random = new SeededRandom(42);
        // With nothing to pick, the result is the element type's default, which is 0 for int.
        Assert.Equal(0, random.DrawElementFromPool(new List<IntPoolElem>()));
        Assert.Equal(302596119, random.Next());
    }

    [Fact]
    public void DrawsFromASeededGeneratorAreReproducible()
    {
        var pool = new List<IntPoolElem> { new(1, 3), new(2, 1), new(3, 0), new(4, 6) };
        var a = new SeededRandom(9);
        var b = new SeededRandom(9);
        var first = Enumerable.Range(0, 100).Select(_ => a.DrawElementFromPool(pool)).ToArray();
        var second = Enumerable.Range(0, 100).Select(_ => b.DrawElementFromPool(pool)).ToArray();
        Assert.Equal(first, second);
        // Entry 3 has weight 0, so it must not turn up in any of the 100 draws.
        Assert.DoesNotContain(3, first);
    }

    [Fact]
    public void ANullEntryIsRejectedBeforeAnyDraw()
    {
        var random = new ScriptedRandom(0);
        var pool = new List<RandomPoolElement<int>> { new(1, 1), null! };
        var error = Assert.Throws<ArgumentException>(() => random.DrawElementFromPool(pool));
        Assert.Contains("Entry 1", error.Message);
        // No recorded range means the null was found before the generator was touched, so a failed
        // call does not shift the sequence.
        Assert.Empty(random.ranges);
    }

    [Fact]
    public void WeightsSummingBelowMinusOneAreAnArgumentError()
    {
        var random = new SeededRandom(1);
        // The total is -2, so the draw would be Next(0, -1), a reversed range.
        Assert.ThrowsAny<ArgumentException>(() => random.DrawElementFromPool(Pool("A:-1 B:-1")));
    }
}
