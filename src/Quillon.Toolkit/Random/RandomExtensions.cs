namespace Quillon.Toolkit;

/// <summary>
/// Draws on a generator for level construction. Each function consumes a fixed number of raw draws (0 or 1) for given
/// arguments, which keeps sequences reproducible; with a <see cref="SeededRandom"/> the draws follow its algorithm exactly.
/// </summary>
public static class RandomExtensions
{
    /// <summary>A copy of the complete state of <paramref name="random"/>, which must be a <see cref="SeededRandom"/>.</summary>
    public static RandomState Save(this System.Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (random is not SeededRandom seeded)
            throw new ArgumentException($"Only a {nameof(SeededRandom)} can be saved; this generator is a {random.GetType().Name}.", nameof(random));
        return new RandomState(seeded.SaveState());
    }

    /// <summary>A new generator that continues the sequence saved in <paramref name="state"/>; the snapshot itself is not changed.</summary>
    public static SeededRandom Restore(this RandomState state)
    {
        if (state.State is null)
            throw new ArgumentException("The generator snapshot is empty (a default RandomState).", nameof(state));
        return SeededRandom.FromState(state.State);
    }

    /// <summary>True when the next double is at least 0.5; one draw.</summary>
    public static bool Bool(this System.Random random) => random.NextDouble() >= 0.5;

    /// <summary>
    /// An int between <paramref name="n1"/> and <paramref name="n2"/>, both included, in either order: equal bounds give n1
    /// without a draw; otherwise lo + (next int mod (hi - lo + 1)), one draw. The modulo's slight bias to low values is part of the sequence.
    /// </summary>
    public static int MinMax(this System.Random random, int n1, int n2)
    {
        if (n1 == n2)
            return n1;
        int lo = Math.Min(n1, n2);
        int hi = Math.Max(n1, n2);
        // In 64 bits so that the full int range cannot overflow the modulus; the same result as 32 bits everywhere else.
        return (int)(lo + random.Next() % ((long)hi - lo + 1));
    }

    /// <summary>
    /// An index from 0 to <paramref name="listCount"/> - 1: <c>MinMax(random, 0, listCount - 1)</c>. A count of 1 gives 0
    /// without a draw; a count of 0 draws once and gives -1 or 0, neither valid.
    /// </summary>
    public static int ListIndex(this System.Random random, int listCount) => random.MinMax(0, listCount - 1);

    /// <summary>An index into <paramref name="collection"/>, as <see cref="ListIndex(System.Random, int)"/> with its element count.</summary>
    public static int ListIndex<T>(this System.Random random, ICollection<T> collection) => random.ListIndex(collection.Count);

    /// <summary>
    /// An element of <paramref name="list"/> at <see cref="ListIndex{T}(System.Random, ICollection{T})"/>: a one-element list
    /// gives its element without a draw; an empty list draws once, then fails with the list's index-out-of-range error.
    /// </summary>
    public static T ListElem<T>(this System.Random random, IList<T> list) => list[random.ListIndex(list)];

    /// <summary>min + (max - min) × next double, computed in double precision; one draw. The bounds may be in either order.</summary>
    public static float MinMax(this System.Random random, float min, float max) =>
        (float)(min + ((double)max - min) * random.NextDouble());
}
