/*
 * Listens to the runtime's GC events and tallies allocation ticks by type name. The tally fills
 * from construction until disposal, and Print shows the twelve types seen most.
 */
using System.Diagnostics.Tracing;

namespace Varnelo.Bench.Engine;

/// <summary>Samples what is allocated (the runtime reports one type about every 100 KB) to find allocation sources.</summary>
internal sealed class AllocTrace : EventListener
{
    /// <summary>
    /// Initialized inline, so it exists before the base constructor runs, which can already call
    /// OnEventSourceCreated.
    /// </summary>
    public readonly Dictionary<string, int> counts = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        // Payload fields are found by name, so both accepted event versions work.
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        string t = e.Payload[i]?.ToString() ?? "?";
        lock (counts) counts[t] = counts.GetValueOrDefault(t) + 1;
    }

    public void Print()
    {
        lock (counts)
            foreach (var (t, n) in counts.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {n,4} × ~100 KB  {t}");
    }
}
