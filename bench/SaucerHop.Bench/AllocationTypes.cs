using System.Diagnostics.Tracing;

namespace SaucerHop.Bench;

/// <summary>
/// Samples the runtime's allocation events (one every 100 KB or so) and counts them by type:
/// where steady frames allocate. On with SAUCERHOP_BENCH_TYPES=1; printed when disposed.
/// </summary>
sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> counts = new();
    public bool recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (counts)
            foreach (var (name, n) in counts.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"    {n,5} x ~100 KB  {name}");
    }
}
