/*
 * Exercises the static random source Rng: seeding, saving and restoring its state, separate
 * sequences per thread, and the limits of each kind of draw. Rng keeps its state between calls, so
 * each test seeds it with InitState before drawing, which makes the results repeatable. Draws
 * collects a run of values so that whole sequences can be compared.
 */
using Evac.Engine;

namespace Evac.Engine.Tests.Maths;

public class RngTests
{
    static float[] Draws(int count)
    {
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = Rng.Value;
        return values;
    }

    [Fact]
    public void TheSameSeedReplaysTheSameDraws()
    {
        Rng.InitState(42);
        var first = Draws(50);
        Rng.InitState(42);
        Assert.Equal(first, Draws(50));
        Rng.InitState(43);
        Assert.NotEqual(first, Draws(50));

        Rng.InitState(5);
        var state = Rng.State;
        // ToArray forces the draws to happen here; a lazy query would run only when compared,
        // after the state had been put back.
        var ints = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.State = state;
        Assert.Equal(ints, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray());
        Assert.Throws<ArgumentException>(() => Rng.State = default);
    }

    [Fact]
    public void EachThreadHasItsOwnSequence()
    {
        Rng.InitState(7);
        var expected = Draws(20);

        Rng.InitState(7);
        // The sequence is split around the other thread's work: if state were shared, its reseed
        // to 99 and 1000 draws would change the last ten values.
        var head = Draws(10);
        var other = new Thread(() =>
        {
            Rng.InitState(99);
            Draws(1000);
        });
        other.Start();
        other.Join();
        Assert.Equal(expected, head.Concat(Draws(10)).ToArray());
    }

    [Fact]
    public void IntRangeExcludesItsMaximumAndCoversEveryValue()
    {
        Rng.InitState(3);
        var seen = new bool[360];
        // 20000 draws over 360 values average about 55 hits each, so a value left unseen points to
        // the range, not to chance.
        for (var i = 0; i < 20000; i++)
            seen[Rng.Range(0, 360)] = true;   // an index past 359 would throw
        Assert.All(seen, Assert.True);

        Assert.Equal(5, Rng.Range(5, 5));
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(Rng.Range(10, 7), 8, 10);   // reversed bounds: (max, min]
            Assert.InRange(Rng.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        }
    }

    [Fact]
    public void FloatDrawsStayInTheirShapes()
    {
        Rng.InitState(11);
        double sum = 0;
        for (var i = 0; i < 5000; i++)
        {
            var v = Rng.Range(0f, 5f);
            Assert.InRange(v, 0f, 5f);
            sum += v;
            Assert.InRange(Rng.Range(3f, -2f), -2f, 3f);
            Assert.InRange(Rng.InsideUnitCircle.Length(), 0f, 1.00001f);
            Assert.InRange(Rng.OnUnitSphere.Length(), 0.99999f, 1.00001f);
            Assert.InRange(Rng.InsideUnitSphere.Length(), 0f, 1.00001f);
        }
        // One draw has a standard deviation of about 1.44, so the mean of 5000 has about 0.02 and
        // the allowed 0.1 is wide.
        Assert.InRange(sum / 5000, 2.4, 2.6);   // uniform: mean 2.5
    }
}
