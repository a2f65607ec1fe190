using System.Diagnostics;

namespace Evac.Bench;

/// <summary>A named group of measurements, run by `dotnet run -c Release --project bench/Evac.Bench -- NAME`.</summary>
public interface IBenchSuite
{
    string Name { get; }

    void Run(Figures figures);
}

/// <summary>Prints figures as `name: value unit`, one per line, and holds the measuring helpers.</summary>
public sealed class Figures
{
    public void Print(string name, double value, string unit)
    {
        var text = value >= 100 ? value.ToString("0") : value >= 10 ? value.ToString("0.0") : value.ToString("0.00");
        Console.WriteLine($"{name}: {text} {unit}");
    }

    /// <summary>Runs <paramref name="action"/> <paramref name="warmup"/> times, then times it <paramref name="count"/> times; returns the median in microseconds.</summary>
    public static double MedianMicros(int warmup, int count, Action action)
    {
        for (var i = 0; i < warmup; i++)
            action();
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        return samples[count / 2];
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
