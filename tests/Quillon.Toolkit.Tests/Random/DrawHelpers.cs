/*
 * Pins down what the draw helpers return and how many raw draws they take. Most tests give two
 * SeededRandom objects the same seed: one goes through the helper, while its twin repeats the raw
 * draws by hand. If a helper took a different number of draws, every later value for that seed
 * would shift.
 */
namespace Quillon.Toolkit.Tests.Random;

public class DrawHelpers
{
    /// <summary>
    /// Pairs each call with its cost in raw draws. A choice with one possible result, such as
    /// MinMax(5, 5), costs none, but an empty pool still costs one.
    /// </summary>
    static readonly Dictionary<string, (Action<System.Random> draw, int rawDraws)> Helpers = new()
    {
        ["Bool"] = (r => r.Bool(), 1),
        ["MinMax equal bounds"] = (r => r.MinMax(5, 5), 0),
        ["MinMax ints"] = (r => r.MinMax(3, 9), 1),
        ["MinMax floats"] = (r => r.MinMax(1f, 2f), 1),
        ["ListIndex of 1"] = (r => r.ListIndex(1), 0),
        ["ListIndex of 4"] = (r => r.ListIndex(new[] { 1, 2, 3, 4 }), 1),
        ["ListElem of 1"] = (r => r.ListElem(new List<string> { "only" }), 0),
        ["ListElem of 3"] = (r => r.ListElem(new List<string> { "a", "b", "c" }), 1),
        ["pool"] = (r => r.DrawElementFromPool(new List<RandomPoolElement<int>> { new(1, 2), new(2, 5) }), 1),
        ["empty pool"] = (r => r.DrawElementFromPool(new List<RandomPoolElement<int>>()), 1),
    };

    public static TheoryData<string> HelperNames => new(Helpers.Keys);

    [Theory]
    [MemberData(nameof(HelperNames))]
    public void EachHelperConsumesAFixedNumberOfDraws(string helper)
    {
        var (draw, rawDraws) = Helpers[helper];
        var random = new SeededRandom(11);
        var twin = new SeededRandom(11);

        draw(random);
        for (int i = 0; i < rawDraws; i++)
            twin.Next();

        // Equal values mean both generators stand at the same point; one draw too many or too few
        // puts them out of step.
        Assert.Equal(twin.Next(), random.Next());
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(7, 3)]
    [InlineData(-4, 4)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void MinMaxMapsOneIntDrawOntoTheBoundsInEitherOrder(int n1, int n2)
    {
        var random = new SeededRandom(42);
        var twin = new SeededRandom(42);
        // Held as long because the widest case has hi - lo + 1 = 4294967296, which an int cannot
        // hold.
        long lo = Math.Min(n1, n2), hi = Math.Max(n1, n2);
        for (int i = 0; i < 50; i++)
        {
            int value = random.MinMax(n1, n2);
            // For 7 and 3 the first raw draw is 1434747710; modulo 5 that is 0, so the value is 3.
            Assert.Equal(lo + twin.Next() % (hi - lo + 1), value);
            Assert.InRange(value, lo, hi);
        }
    }

    [Fact]
    public void MinMaxOfFloatsScalesTheNextDouble()
    {
        var random = new SeededRandom(3);
        var twin = new SeededRandom(3);
        for (int i = 0; i < 50; i++)
        {
            float value = random.MinMax(-2f, 6f);
            // The sum is done in double and cast last; a draw of 0.25 gives -2 + 2 = 0.
            Assert.Equal((float)(-2.0 + 8.0 * twin.NextDouble()), value);
            Assert.InRange(value, -2f, 6f);
        }
    }

    [Fact]
    public void ListElemOnAnEmptyListFailsAfterOneDraw()
    {
        var random = new SeededRandom(42);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.ListElem(new List<int>()));
        // This is the second raw draw of seed 42, so the failing call had already used the first.
        Assert.Equal(302596119, random.Next());
    }

    [Fact]
    public void ListElemOnOneElementGivesItWithoutADraw()
    {
        var random = new SeededRandom(42);
        Assert.Equal("only", random.ListElem(new List<string> { "only" }));
        // This is the first raw draw of seed 42, so nothing was used.
        Assert.Equal(1434747710, random.Next());
    }
}
