using System.Diagnostics.Tracing;

namespace Velotrax.Bench;

/// <summary>
/// Which types the frames allocate, from the runtime's allocation samples (one event about every 100 KB, naming
/// the type of the object that crossed the mark). Coarse, but enough to point at the code that allocates.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly object _gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword, verbose level: AllocationTick events
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int ti = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int ai = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (ti < 0) return;
        string type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
        lock (_gate) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Report(TextWriter to)
    {
        lock (_gate)
        {
            to.WriteLine("  allocation samples by type (bytes, ~100 KB a sample):");
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(15)) to.WriteLine($"    {bytes,10}  {type}");
        }
    }
}
