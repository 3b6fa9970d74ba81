/*
 * Totals the bytes reported by the runtime's sampled allocation events per type name. Start clears
 * the totals and turns recording on, events add to them until Stop, and Top reads them, also after
 * Stop. The lock guards the dictionary, since events can arrive on whichever thread raised them.
 */
using System.Diagnostics.Tracing;

namespace MergeTurrets.Bench.Allocs;

/// <summary>
/// Listens to the runtime's GC AllocationTick events (one about every 100 KB allocated) and
/// counts them by allocated type: a sampled picture of where managed allocation goes.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytesByType = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private volatile bool recording;

    public void Start() { lock (gate) bytesByType.Clear(); recording = true; }
    public void Stop() => recording = false;

    public List<KeyValuePair<string, long>> Top(int n)
    {
        lock (gate)
        {
            var list = new List<KeyValuePair<string, long>>(bytesByType);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            if (list.Count > n) list.RemoveRange(n, list.Count - n);
            return list;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Keyword 0x1 selects the GC events, and allocation ticks are raised only at Verbose
        // level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        string type = "?";
        long amount = 0;
        // The 64-bit amount wins in either payload order: it overwrites an earlier
        // AllocationAmount, and a later one is ignored once amount is nonzero.
        for (int i = 0; i < e.Payload.Count; i++)
        {
            string? name = e.PayloadNames?[i];
            if (name == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (name == "AllocationAmount64") amount = Convert.ToInt64(e.Payload[i]);
            else if (name == "AllocationAmount" && amount == 0) amount = Convert.ToInt64(e.Payload[i]);
        }
        lock (gate) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }
}
