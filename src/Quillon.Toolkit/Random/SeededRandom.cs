using System.Buffers.Binary;

namespace Quillon.Toolkit;

/// <summary>
/// The seeded generator of level construction: a subtractive generator (a 56-entry table, entries 1 to 55 in use, and two
/// indexes) whose every draw is reproducible from its seed. All integer draws consume exactly one raw draw
/// (except <see cref="Next(int, int)"/> over a range wider than <see cref="int.MaxValue"/>, which takes two), so callers can
/// rely on fixed draw counts. Not thread-safe; used on the main thread only.
/// </summary>
public sealed class SeededRandom : System.Random
{
    /// <summary>2^31 - 1: raw draws lie in [0, Max).</summary>
    const int Max = int.MaxValue;
    const int Seed = 161803398;

    /// <summary>Entries in the state table; entry 0 is never used.</summary>
    internal const int TableLength = 56;

    readonly int[] table = new int[TableLength];
    int inext;
    int inextp;

    /// <summary>
    /// A generator seeded from the current scene's <see cref="Evac.Engine.Scene.Seed"/> (the run's seed the host sets, so
    /// a whole run can be replayed), otherwise from the system's millisecond tick counter.
    /// </summary>
#pragma warning disable RS0030 // a seeding point: without the host's seed, each run starts from the tick counter, as the toolkit promises
    public SeededRandom() : this(Evac.Engine.Scene.Current?.Seed ?? Environment.TickCount)
#pragma warning restore RS0030
    {
    }

    /// <summary>A generator whose sequence depends only on <paramref name="seed"/>; <see cref="int.MinValue"/> seeds like <see cref="int.MaxValue"/>.</summary>
    public SeededRandom(int seed) : base(seed)
    {
        int sub = seed == int.MinValue ? Max : Math.Abs(seed);
        int mj = Seed - sub;
        table[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += Max;
            mj = table[ii];
        }
        for (int round = 0; round < 4; round++)
        {
            for (int i = 1; i < 56; i++)
            {
                table[i] -= table[1 + (i + 30) % 55];
                if (table[i] < 0)
                    table[i] += Max;
            }
        }
        inext = 0;
        inextp = 21;
    }

    SeededRandom(ReadOnlySpan<int> savedTable, int savedInext, int savedInextp) : base(0)
    {
        savedTable.CopyTo(table);
        inext = savedInext;
        inextp = savedInextp;
    }

    /// <summary>One raw draw in [0, 2^31 - 1).</summary>
    int RawDraw()
    {
        if (++inext >= TableLength)
            inext = 1;
        if (++inextp >= TableLength)
            inextp = 1;
        int r = table[inext] - table[inextp];
        if (r == Max)
            r--;
        if (r < 0)
            r += Max;
        table[inext] = r;
        return r;
    }

    /// <summary>One raw draw scaled to a double in [0, 1).</summary>
    protected override double Sample() => RawDraw() * (1.0 / Max);

    /// <summary>One raw draw: an int in [0, 2^31 - 1).</summary>
    public override int Next() => RawDraw();

    /// <summary>An int in [0, <paramref name="maxValue"/>), one draw; 0 gives 0. A negative bound is an argument error.</summary>
    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    /// <summary>
    /// An int in [<paramref name="minValue"/>, <paramref name="maxValue"/>), one draw (a draw is consumed even when both are equal).
    /// <paramref name="minValue"/> above <paramref name="maxValue"/> is an argument error.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
            throw new ArgumentOutOfRangeException(nameof(minValue), $"minValue {minValue} is greater than maxValue {maxValue}.");
        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue)
            return (int)(Sample() * range) + minValue;
        return (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    /// <summary>One raw draw scaled to a double in [0, 1).</summary>
    public override double NextDouble() => Sample();

    /// <summary>One raw draw scaled to a float in [0, 1).</summary>
    public override float NextSingle()
    {
        // The double can round up to 1 in single precision; keep the half-open range.
        float f = (float)Sample();
        return f < 1f ? f : MathF.BitDecrement(1f);
    }

    /// <summary>A non-negative long from two raw draws (62 random bits).</summary>
    public override long NextInt64() => ((long)RawDraw() << 31) | (uint)RawDraw();

    /// <summary>A long in [0, <paramref name="maxValue"/>); see <see cref="NextInt64(long, long)"/>.</summary>
    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return NextInt64(0, maxValue);
    }

    /// <summary>A long in [<paramref name="minValue"/>, <paramref name="maxValue"/>): one draw for ranges up to 2^31 - 1, two beyond.</summary>
    public override long NextInt64(long minValue, long maxValue)
    {
        if (minValue > maxValue)
            throw new ArgumentOutOfRangeException(nameof(minValue), $"minValue {minValue} is greater than maxValue {maxValue}.");
        ulong range = (ulong)(maxValue - minValue);
        if (range <= int.MaxValue)
            return (long)(Sample() * range) + minValue;
        return (long)((ulong)NextInt64() % range) + minValue;
    }

    /// <summary>Fills <paramref name="buffer"/> with the low byte of one raw draw per byte.</summary>
    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    /// <summary>Fills <paramref name="buffer"/> with the low byte of one raw draw per byte.</summary>
    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (byte)RawDraw();
    }

    /// <summary>Two raw draws mapped to a double in [0, 1) covering the full int range.</summary>
    double SampleForLargeRange()
    {
        int result = RawDraw();
        if (RawDraw() % 2 == 0)
            result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    /// <summary>Bytes in a snapshot: the table, then the two indexes, each a little-endian int.</summary>
    internal const int SnapshotLength = (TableLength + 2) * sizeof(int);

    internal byte[] SaveState()
    {
        var bytes = new byte[SnapshotLength];
        var span = bytes.AsSpan();
        for (int i = 0; i < TableLength; i++)
            BinaryPrimitives.WriteInt32LittleEndian(span[(i * sizeof(int))..], table[i]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(TableLength * sizeof(int))..], inext);
        BinaryPrimitives.WriteInt32LittleEndian(span[((TableLength + 1) * sizeof(int))..], inextp);
        return bytes;
    }

    internal static SeededRandom FromState(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != SnapshotLength)
            throw new ArgumentException($"A generator snapshot holds {SnapshotLength} bytes, this one holds {bytes.Length}.", nameof(bytes));
        Span<int> saved = stackalloc int[TableLength];
        for (int i = 0; i < TableLength; i++)
            saved[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * sizeof(int))..]);
        int savedInext = BinaryPrimitives.ReadInt32LittleEndian(bytes[(TableLength * sizeof(int))..]);
        int savedInextp = BinaryPrimitives.ReadInt32LittleEndian(bytes[((TableLength + 1) * sizeof(int))..]);
        if ((uint)savedInext >= TableLength || (uint)savedInextp >= TableLength)
            throw new ArgumentException($"A generator snapshot has indexes {savedInext} and {savedInextp}; both must lie in 0 to {TableLength - 1}.", nameof(bytes));
        return new SeededRandom(saved, savedInext, savedInextp);
    }
}
