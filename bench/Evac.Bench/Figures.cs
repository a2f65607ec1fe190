using System.Diagnostics;

namespace Evac.Bench;

/// <summary>A named group of measurements, run by `dotnet run -c Release --project bench/Evac.Bench -- NAME`.</summary>
public interface IBenchSuite
{
    string Name { get; }

    void Run(Figures figures);
}

/// <summary>The median time of one call in a fresh process (cold) and once the figure has settled (steady), in microseconds.</summary>
public readonly record struct Timing(double Cold, double Median, int Calls);

/// <summary>Prints figures as `name: value unit`, one per line, and holds the measuring helpers.</summary>
public sealed class Figures
{
    /// <summary>The allocation sampler when EVAC_BENCH_ALLOCS=1 (see <see cref="AllocationTypes"/>), else null.</summary>
    public static readonly AllocationTypes? Allocations = AllocationTypes.FromEnvironment();

    public void Print(string name, double value, string unit)
    {
        var text = value >= 100 ? value.ToString("0") : value >= 10 ? value.ToString("0.0") : value.ToString("0.00");
        Console.WriteLine($"{name}: {text} {unit}");
    }

    /// <summary>Prints `PREFIX.cold` and `PREFIX.median` of <paramref name="timing"/> in <paramref name="unit"/> ("ms" or "us").</summary>
    public void Print(string prefix, Timing timing, string unit)
    {
        var scale = unit == "ms" ? 1e-3 : 1.0;
        Print(prefix + ".cold", timing.Cold * scale, unit);
        Print(prefix + ".median", timing.Median * scale, unit);
    }

    /// <summary>
    /// Times <paramref name="action"/> in windows of <paramref name="window"/> calls until its figure is what a player
    /// gets after a while: at least <paramref name="minCalls"/> calls, and the medians of two successive windows within 5%
    /// of each other (or <paramref name="maxCalls"/> reached). The tiered compiler needs thousands of calls to optimise
    /// hot code, so a short warm-up measures code that no player runs for long. Cold is the first window's median.
    /// </summary>
    /// <param name="untimed">Run before each timed call, outside the timing (setting the stage).</param>
    public static Timing Steady(Action action, int window, int minCalls = 0, int maxCalls = 200_000, Action? untimed = null)
    {
        var samples = new double[window];
        var cold = WindowMedian(action, samples, untimed);
        var calls = window;
        var previous = cold;
        while (true)
        {
            var median = WindowMedian(action, samples, untimed);
            calls += window;
            if ((calls >= minCalls && Math.Abs(median - previous) <= 0.05 * previous) || calls >= maxCalls)
                return new Timing(cold, median, calls);
            previous = median;
        }
    }

    static double WindowMedian(Action action, double[] samples, Action? untimed)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            untimed?.Invoke();
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>Managed bytes allocated on this thread per call of <paramref name="action"/>, over <paramref name="count"/> calls after a warm-up.</summary>
    public static double AllocatedPerCall(int warmup, int count, Action action)
    {
        for (var i = 0; i < warmup; i++)
            action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
            action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }
}
