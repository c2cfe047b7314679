using System.Diagnostics;
using Varnelo.Engine;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Engine;

/// <summary>
/// Says where a slow fixed step's time went: its costliest components, behaviours (indented once) and
/// states (twice), the main thread's JIT time and compiled methods, and the collections in it. The bench
/// runs one step at a time between <see cref="Begin"/> and <see cref="End"/>. Chains whatever probes were
/// set before it (the allocation probe), so both can run in one pass; the chained probe's own time then
/// lands in the parts it measures.
/// </summary>
internal sealed class SlowSteps : IDisposable
{
    private readonly double _thresholdMs;
    private readonly Action<SceneComponent, LifecycleCall, long, long> _scene;
    private readonly Action<Entity, long> _store;
    private readonly Action<FSMState, long, long> _states;
    // Keyed by type, with room up front, so a step's probing allocates nothing (names are made only for slow steps).
    private readonly Dictionary<Type, long>[] _parts = { new(512), new(512), new(512) };
    private readonly List<(long step, double ms, double jitMs, int methods, int gcs, double pauseMs, string where, DateTime from, DateTime to)> _slow = new();
    private readonly JitLog _jit = new();
    private DateTime _from, _firstEnd = DateTime.MaxValue;
    private long _last, _methods0;
    private int _gc0;
    private TimeSpan _jit0, _pause0;

    public SlowSteps(double thresholdMs)
    {
        _thresholdMs = thresholdMs;
        _scene = Scene.probe;
        _store = PixelContainer.probe;
        _states = FSMSystem.probe;
        Scene.probe = (c, which, ticks, bytes) =>
        {
            _scene?.Invoke(c, which, ticks, bytes);
            if (which == LifecycleCall.FixedUpdate) Add(0, c.GetType(), ticks);
            _last = Stopwatch.GetTimestamp();
        };
        // Behaviours and states run one after another: the time since the last probe call is the later one's.
        PixelContainer.probe = (e, bytes) =>
        {
            _store?.Invoke(e, bytes);
            Since(1, e.GetType());
        };
        FSMSystem.probe = (s, reason, act) =>
        {
            _states?.Invoke(s, reason, act);
            Since(2, s.GetType());
        };
    }

    private void Since(int level, Type t)
    {
        long now = Stopwatch.GetTimestamp();
        Add(level, t, now - _last);
        _last = now;
    }

    private void Add(int level, Type t, long ticks) => _parts[level][t] = _parts[level].GetValueOrDefault(t) + ticks;

    public void Begin()
    {
        foreach (var d in _parts) d.Clear();
        _jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _methods0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _gc0 = GC.CollectionCount(0);
        _pause0 = GC.GetTotalPauseDuration();
        _last = Stopwatch.GetTimestamp();
        _from = DateTime.UtcNow;
    }

    /// <param name="step">The step just run (<see cref="Time.fixedStepCount"/> before it).</param>
    public void End(long step)
    {
        if (_firstEnd == DateTime.MaxValue) _firstEnd = DateTime.UtcNow;
        double ms = StepStats.lastMs;
        if (ms <= _thresholdMs) return;
        double jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jit0).TotalMilliseconds;
        int methods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _methods0);
        string where = string.Join(", ", _parts.SelectMany((d, level) => d.Select(kv => (name: kv.Key.Name + new string('\'', level), kv.Value)))
            .OrderByDescending(x => x.Value).Take(6).Select(x => $"{x.name} {x.Value * 1000.0 / Stopwatch.Frequency:0.00}"));
        _slow.Add((step, ms, jit, methods, GC.CollectionCount(0) - _gc0, (GC.GetTotalPauseDuration() - _pause0).TotalMilliseconds, where, _from, DateTime.UtcNow));
    }

    /// <summary>The day's slowest steps (at most <paramref name="top"/>), then forgets them.</summary>
    public void Print(Func<long, string> phase, int top = 5)
    {
        Thread.Sleep(200); // the JIT's events arrive late
        foreach (var s in _slow.OrderByDescending(x => x.ms).Take(top))
        {
            Console.WriteLine($"      {s.ms,6:0.00} ms at {phase(s.step)}: jit {s.jitMs:0.00} ms ({s.methods} methods){(s.gcs > 0 ? $", {s.gcs} collection(s) pausing {s.pauseMs:0.00} ms" : "")}; {s.where}");
            if (s.jitMs > 1) Console.WriteLine($"             compiled: {_jit.Between(s.from, s.to)}");
        }
        _slow.Clear();
    }

    /// <summary>The main thread's costliest compiles after the first step (first uses of code paths in play).</summary>
    public void PrintCompiles(int top = 15)
    {
        Thread.Sleep(200);
        Console.WriteLine("costliest compiles on the main thread after the first step:");
        _jit.PrintCostliest(_firstEnd, top);
    }

    public void Dispose()
    {
        _jit.Dispose();
        Scene.probe = _scene;
        PixelContainer.probe = _store;
        FSMSystem.probe = _states;
    }
}
