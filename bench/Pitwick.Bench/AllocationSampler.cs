/*
 * Listens to the .NET runtime's event source and tallies its allocation tick events by type name.
 * Events are enabled as soon as the source is seen, but they count only between Begin and End, so
 * set-up work stays out. Events can arrive on whichever thread allocates, so the tally and the
 * ranking share one lock.
 */
using System.Diagnostics.Tracing;

namespace Pitwick.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type name: a rough picture of
/// what steady play allocates, without an outside profiler.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly object _gate = new();
    readonly Dictionary<string, (int Samples, long Bytes)> _byType = new();
    volatile bool _on;

    public void Begin() => _on = true;
    public void End() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || e.Payload is null) return;
        string type = e.Payload[typeAt] as string ?? "?";
        // A tick without a 64-bit amount still counts as one sample with 0 bytes; Top ranks by
        // samples, so the type keeps its place.
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 0;
        lock (_gate)
        {
            _byType.TryGetValue(type, out var seen);
            _byType[type] = (seen.Samples + 1, seen.Bytes + amount);
        }
    }

    public IReadOnlyList<(string Type, int Samples, long Bytes)> Top(int count)
    {
        lock (_gate)
            return _byType.OrderByDescending(p => p.Value.Samples).Take(count).Select(p => (p.Key, p.Value.Samples, p.Value.Bytes)).ToList();
    }
}
