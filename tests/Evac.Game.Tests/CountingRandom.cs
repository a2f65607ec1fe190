using Quillon.Toolkit;

namespace Evac.Game.Tests;

/// <summary>A seeded generator that counts the draws it hands out, so tests can check how many a step consumed.</summary>
sealed class CountingRandom(int seed) : System.Random
{
    readonly SeededRandom inner = new(seed);

    public int Draws { get; private set; }

    public override int Next()
    {
        Draws++;
        return inner.Next();
    }

    public override int Next(int max)
    {
        Draws++;
        return inner.Next(max);
    }

    public override int Next(int min, int max)
    {
        Draws++;
        return inner.Next(min, max);
    }

    public override double NextDouble()
    {
        Draws++;
        return inner.NextDouble();
    }

    protected override double Sample()
    {
        Draws++;
        return inner.NextDouble();
    }
}
