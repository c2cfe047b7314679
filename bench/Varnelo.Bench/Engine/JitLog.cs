using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Varnelo.Bench.Engine;

/// <summary>
/// The methods the main thread compiles, with how long each took and at which tier, so a step that spent
/// its time in the JIT can name what it compiled. Events reach us late, from another thread; they carry
/// their own time stamps, which <see cref="Between"/> matches.
/// </summary>
internal sealed partial class JitLog : EventListener
{
    private static readonly string[] Tiers = { "?", "minopts", "optimized", "tier 0", "tier 1", "OSR", "tier 0 instrumented", "tier 1 instrumented" };
    private readonly long _mainThread = gettid();
    private readonly Dictionary<ulong, (DateTime at, string name)> _started = new();
    private readonly List<(DateTime at, double ms, string name)> _done = new();

    [LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // JIT keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != _mainThread) return;
        if (e.EventName == "MethodJittingStarted_V1")
        {
            ulong id = Convert.ToUInt64(e.Payload[e.PayloadNames.IndexOf("MethodID")]);
            string name = e.Payload[e.PayloadNames.IndexOf("MethodNamespace")] + "." + e.Payload[e.PayloadNames.IndexOf("MethodName")];
            lock (_done) _started[id] = (e.TimeStamp, name);
        }
        else if (e.EventName != null && e.EventName.StartsWith("MethodLoadVerbose"))
        {
            ulong id = Convert.ToUInt64(e.Payload[e.PayloadNames.IndexOf("MethodID")]);
            uint flags = Convert.ToUInt32(e.Payload[e.PayloadNames.IndexOf("MethodFlags")]);
            lock (_done)
                if (_started.Remove(id, out var s))
                    _done.Add((s.at, (e.TimeStamp - s.at).TotalMilliseconds, $"{s.name} ({Tiers[(flags >> 7) & 7]})"));
        }
    }

    /// <summary>The costliest compiles of the main thread since <paramref name="from"/>, one a line.</summary>
    public void PrintCostliest(DateTime from, int top)
    {
        lock (_done)
            foreach (var d in _done.Where(d => d.at >= from).OrderByDescending(d => d.ms).Take(top))
                Console.WriteLine($"  {d.ms,6:0.0} ms  {d.name}");
    }

    /// <summary>The costliest methods the main thread compiled between two moments, most expensive first.</summary>
    public string Between(DateTime from, DateTime to, int top = 4)
    {
        lock (_done)
            return string.Join(", ", _done.Where(d => d.at >= from && d.at <= to).OrderByDescending(d => d.ms).Take(top).Select(d => $"{d.name} {d.ms:0.0} ms"));
    }
}
