namespace Quillon.Toolkit;

/// <summary>Weighted draws from pools of <see cref="RandomPoolElement{T}"/>; one draw per call.</summary>
public static class RandomPoolUtils
{
    /// <summary>
    /// Draws d, an int from 0 to the sum of all weights inclusive, then walks the pool in order with a running sum of the
    /// positive weights and returns the first element at which that sum reaches d. So the first entry of positive weight w1
    /// comes with probability (w1 + 1) / (total + 1) and every other one with w / (total + 1). An empty pool, or one whose
    /// weights are all 0, still consumes one draw and gives the default of <typeparamref name="E"/>.
    /// </summary>
    /// <exception cref="ArgumentException">An entry is null (nothing is drawn), or the weights sum to less than -1 or overflow an int.</exception>
    public static E DrawElementFromPool<E>(this System.Random random, IReadOnlyList<RandomPoolElement<E>> pool)
    {
        int total = getPoolMaxValue(pool);
        int d = random.Next(0, total + 1);
        long sum = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            var entry = pool[i];
            if (entry.weight < 1)
                continue;
            sum += entry.weight;
            if (sum >= d)
                return entry.element;
        }
        return default!;
    }

    /// <summary>The sum of all weights, zero and negative ones included.</summary>
    static int getPoolMaxValue<E>(IReadOnlyList<RandomPoolElement<E>> pool)
    {
        long total = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            var entry = pool[i] ?? throw new ArgumentException($"Entry {i} of the random pool is null.", nameof(pool));
            total += entry.weight;
        }
        if (total < -1)
            throw new ArgumentException($"The weights of the random pool sum to {total}; weights must be 0 or more.", nameof(pool));
        if (total >= int.MaxValue)
            throw new ArgumentException($"The weights of the random pool sum to {total}, more than a draw can cover.", nameof(pool));
        return (int)total;
    }
}
