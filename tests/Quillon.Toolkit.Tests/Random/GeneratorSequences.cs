/*
 * Checks that SeededRandom gives a fixed sequence for each seed, first against known numbers and
 * then against System.Random built with the same seed. The derived draws (ranges, doubles) are
 * checked for both their value and the number of raw draws they use, since either would change
 * what follows. The last test covers the constructor without a seed, which takes its seed from the
 * current Scene.
 */
using Evac.Engine;

namespace Quillon.Toolkit.Tests.Random;

public class GeneratorSequences
{
    // First raw draws worked out from the subtractive algorithm independently of this code.
    [Theory]
    [InlineData(0, new[] { 1559595546, 1755192844, 1649316166, 1198642031, 442452829 })]
    [InlineData(1, new[] { 534011718, 237820880, 1002897798, 1657007234, 1412011072 })]
    [InlineData(42, new[] { 1434747710, 302596119, 269548474, 1122627734, 361709742 })]
    [InlineData(-7, new[] { 822959691, 1871007331, 1419354884, 112231158, 786909589 })]
    [InlineData(int.MaxValue, new[] { 1559595546, 1755192844, 1649316172, 1198642031, 442452829 })]
    [InlineData(int.MinValue, new[] { 1559595546, 1755192844, 1649316172, 1198642031, 442452829 })]
    public void FirstIntsOfASeedAreTheKnownOnes(int seed, int[] expected)
    {
        var random = new SeededRandom(seed);
        // Select is lazy; ToArray runs it once, making one draw per expected number.
        var drawn = expected.Select(_ => random.Next()).ToArray();
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void SmallestIntSeedsLikeTheLargest()
    {
        // int.MinValue has no positive counterpart in an int, so it needs a case of its own and
        // shares the sequence of int.MaxValue.
        var a = new SeededRandom(int.MinValue);
        var b = new SeededRandom(int.MaxValue);
        for (int i = 0; i < 200; i++)
            Assert.Equal(b.Next(), a.Next());
    }

    [Fact]
    public void RangeDrawsScaleOneRawDraw()
    {
        var random = new SeededRandom(42);
        var drawn = Enumerable.Range(0, 10).Select(_ => random.Next(0, 10)).ToArray();
        // Each raw draw is divided by int.MaxValue and multiplied by the width: 1434747710 gives
        // about 6.68, hence 6, and 302596119 gives about 1.41, hence 1.
        Assert.Equal([6, 1, 1, 5, 1, 2, 7, 5, 1, 7], drawn);
    }

    // The seeded generator of the standard library runs the same subtractive algorithm; a long interleaved run over
    // many seeds catches any slip in seeding, index wrapping or the derived draws.
    [Fact]
    public void FollowsTheStandardLibrarysSeededSequenceForEveryKindOfDraw()
    {
        // Zero, negative and extreme seeds are mixed in; int.MinValue + 1 is the lowest seed whose
        // sign can be flipped within an int.
        foreach (int seed in new[] { 0, 1, 2, 42, 161803398, 161803399, -1, -123456789, int.MaxValue, int.MinValue + 1 })
        {
            var ours = new SeededRandom(seed);
            var reference = new System.Random(seed);
            for (int i = 0; i < 500; i++)
            {
                // The five kinds take turns on one pair of generators, so a kind that used the
                // wrong number of raw draws would make the following comparisons fail.
                switch (i % 5)
                {
                    case 0: Assert.Equal(reference.Next(), ours.Next()); break;
                    case 1: Assert.Equal(reference.NextDouble(), ours.NextDouble()); break;
                    case 2: Assert.Equal(reference.Next(-50, 1000), ours.Next(-50, 1000)); break;
                    case 3: Assert.Equal(reference.Next(17), ours.Next(17)); break;
                    // This range is wider than int.MaxValue, more than a single raw draw can
                    // cover.
                    default: Assert.Equal(reference.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue)); break;
                }
            }
        }
    }

    [Fact]
    public void AnEmptyRangeGivesItsBoundAndStillConsumesADraw()
    {
        var random = new SeededRandom(42);
        Assert.Equal(5, random.Next(5, 5));
        // The second raw draw of seed 42: the empty range used up the first.
        Assert.Equal(302596119, random.Next());
    }

    [Fact]
    public void AReversedRangeIsAnArgumentError()
    {
        var random = new SeededRandom(42);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(7, 3));
        // With one argument the lower bound is 0, so -1 is a reversed range too.
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1));
    }

    [Fact]
    public void TheSceneSeedReplacesTheTickCounterOfTheParameterlessGenerator()
    {
        // The scene must exist before the generator is built, because the seed is read in the
        // constructor.
        using var scene = new Scene { Seed = 42 };
        Assert.Equal(1434747710, new SeededRandom().Next());
        // Another game on the same thread, with another seed, draws its own sequence.
        using var other = new Scene { Seed = 43 };
        // The first scene is still open here, so the newer one has to win.
        Assert.Equal(new SeededRandom(43).Next(), new SeededRandom().Next());
    }
}
