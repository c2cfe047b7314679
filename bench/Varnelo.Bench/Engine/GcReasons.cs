using System.Diagnostics.Tracing;

namespace Varnelo.Bench.Engine;

/// <summary>Collects why each garbage collection started (the runtime's own reason and generation), to say what paused a step.</summary>
internal sealed class GcReasons : EventListener
{
    private static readonly string[] Reasons =
    {
        "small allocations", "induced", "low memory", "empty", "large allocations", "out of space (small)", "out of space (large)",
        "induced, not forced", "stress", "low memory, induced", "induced, compacting", "low memory (host)", "pm full", "bgc stepping",
        "bgc tuning (gen 1)", "bgc tuning (gen 2)", "bgc tuning (large)", "bgc tuning (pinned)",
    };
    private readonly List<string> _seen = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!e.EventName.StartsWith("GCStart")) return;
        uint reason = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("Reason")]);
        uint depth = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("Depth")]);
        uint type = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("Type")]);
        string why = reason < Reasons.Length ? Reasons[reason] : reason.ToString();
        lock (_seen) _seen.Add($"gen {depth}{(type == 1 ? " background" : "")} ({why})");
    }

    /// <summary>The collections seen since the last call (delivered a little late, from another thread).</summary>
    public string Take()
    {
        lock (_seen)
        {
            string s = string.Join(", ", _seen);
            _seen.Clear();
            return s;
        }
    }
}
