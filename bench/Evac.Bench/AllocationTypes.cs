using System.Diagnostics.Tracing;

namespace Evac.Bench;

/// <summary>
/// With EVAC_BENCH_ALLOCS=1 the harness listens to the runtime's allocation samples (one per about 100 KB allocated) and
/// prints, at the end, the types that were sampled most: the way to find what a frame allocates when a `.alloc` figure
/// is not 0. Samples are counted from <see cref="Start"/> on; the measured frames should then run long enough for
/// dozens of samples.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> counts = new();
    bool on;

    public static AllocationTypes? FromEnvironment() =>
        Environment.GetEnvironmentVariable("EVAC_BENCH_ALLOCS") == "1" ? new AllocationTypes() : null;

    public void Start()
    {
        lock (counts)
        {
            counts.Clear();
            on = true;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
            return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0)
            return;
        var type = e.Payload[index] as string ?? "?";
        lock (counts)
        {
            if (on)
                counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>Prints the sampled types, most sampled first, as `alloc.sample: COUNT TYPE` to the error stream.</summary>
    public void Report()
    {
        List<KeyValuePair<string, int>> sorted;
        lock (counts)
        {
            on = false;
            sorted = counts.OrderByDescending(p => p.Value).ToList();
        }
        foreach (var (type, count) in sorted.Take(25))
            Console.Error.WriteLine($"alloc.sample: {count} {type}");
    }
}
