using System.Numerics;

namespace Evac.Engine;

/// <summary>
/// The engine's global generator for unseeded draws (an AI's random circling angle, coin scatter). Level construction
/// never uses it: it draws from its own seeded generator. The state is per thread, so tests running in parallel do not
/// disturb each other; on each thread it starts from a seed taken from the tick count, and <see cref="InitState"/> makes
/// a run reproducible. Xorshift128: fast, allocation-free, not for anything that needs security.
/// </summary>
public static class Rng
{
    [ThreadStatic] static bool seeded;
    [ThreadStatic] static uint s0, s1, s2, s3;

    /// <summary>Restarts this thread's sequence from <paramref name="seed"/>: the same seed gives the same draws.</summary>
    public static void InitState(int seed)
    {
        // Spreads the seed over the four words, as the common engine generators do; never all zero.
        s0 = (uint)seed;
        s1 = s0 * 1812433253u + 1u;
        s2 = s1 * 1812433253u + 1u;
        s3 = s2 * 1812433253u + 1u;
        seeded = true;
    }

    /// <summary>A snapshot of this thread's generator, to be put back with the setter and replay the same draws.</summary>
    public static RngState State
    {
        get
        {
            EnsureSeeded();
            return new RngState(s0, s1, s2, s3);
        }
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("A generator state of all zeros would only ever produce zeros.", nameof(value));
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
            seeded = true;
        }
    }

    static void EnsureSeeded()
    {
        if (!seeded)
#pragma warning disable RS0030 // a seeding point: a thread nobody seeded starts somewhere different each run, as unseeded draws should
            InitState(Environment.TickCount ^ (Environment.CurrentManagedThreadId * 0x2545F491));
#pragma warning restore RS0030
    }

    static uint NextUInt()
    {
        EnsureSeeded();
        var t = s0 ^ (s0 << 11);
        s0 = s1;
        s1 = s2;
        s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends included (up to rounding); the bounds may come in either order.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>
    /// A uniform int in [<paramref name="min"/>, <paramref name="max"/>): <paramref name="max"/> is excluded, so Range(0, 360)
    /// gives a whole number of degrees from 0 to 359. Equal bounds give <paramref name="min"/>; reversed bounds
    /// (max &lt; min) give a value in (max, min].
    /// </summary>
    public static int Range(int min, int max)
    {
        if (min == max)
            return min;
        var span = (ulong)Math.Abs((long)max - min);
        // Multiply-shift maps 32 random bits onto [0, span) with no modulo bias worth the name.
        var offset = (long)((NextUInt() * span) >> 32);
        return (int)(max > min ? min + offset : min - offset);
    }

    /// <summary>A uniform point inside the circle of radius 1 (its edge included).</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * 2f * MathF.PI;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A uniform point on the sphere of radius 1 (a uniform random direction).</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Value * 2f * MathF.PI;
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * ring, MathF.Sin(angle) * ring, z);
        }
    }

    /// <summary>A uniform point inside the ball of radius 1 (its surface included).</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}

/// <summary>A copy of the global generator's four state words (see <see cref="Rng.State"/>).</summary>
public readonly record struct RngState(uint S0, uint S1, uint S2, uint S3);
