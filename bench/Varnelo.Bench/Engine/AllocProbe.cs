using Varnelo.Engine;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Engine;

/// <summary>
/// Names what allocates on the main thread inside fixed steps: the scene's components, the store's
/// behaviours (indented once) and their states' Reason and Act (twice), each with its bytes, the steps
/// it allocated in and the first of them. Exempt scopes (saves) are left out of the components'
/// figures. Only what happens while <see cref="counting"/> holds is counted.
/// </summary>
internal sealed class AllocProbe : IDisposable
{
    private readonly Dictionary<string, (long bytes, int steps, long firstStep)> _by = new();
    private readonly Func<bool> _counting;

    // What the probe itself allocates (a new key, the table growing) lies inside the windows of the
    // levels above the one counted: it is exempt for the step and the components, and each behaviour
    // takes off what its states' counting added since its last call, so every figure is the game's alone.
    private readonly long[] _overhead = new long[3], _seen = new long[3];

    public AllocProbe(Func<bool> counting, bool deep = true)
    {
        _counting = counting;
        Scene.probe = (c, which, ticks, bytes) =>
        {
            if (which == LifecycleCall.FixedUpdate) Count(0, c, null, bytes);
        };
        if (!deep) return;
        PixelContainer.probe = (e, bytes) => Count(1, e, null, bytes);
        FSMSystem.probe = (st, reason, act) =>
        {
            Count(2, st, ".Reason", reason);
            Count(2, st, ".Act", act);
        };
    }

    private void Count(int level, object who, string part, long bytes)
    {
        long own = bytes - (_overhead[level] - _seen[level]);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        // Exempt, so the step's own figure leaves the probe out too; the components' figures already
        // leave exempt scopes out, the deeper levels' take it off below.
        using (StepStats.Exempt())
            if (own > 0 && _counting())
            {
                // Names are made only for a step that allocated: the probe runs inside the measured behaviours.
                string key = new string(' ', 2 * level) + who.GetType().Name + part;
                var v = _by.GetValueOrDefault(key, (0, 0, Time.fixedStepCount));
                _by[key] = (v.bytes + own, v.steps + 1, v.firstStep);
            }
        long spent = GC.GetAllocatedBytesForCurrentThread() - a0;
        for (int l = 1; l < level; l++) _overhead[l] += spent;
        if (part != ".Reason") _seen[level] = _overhead[level];
    }

    public void Print()
    {
        foreach (var (k, v) in _by.OrderByDescending(kv => kv.Value.bytes).ThenBy(kv => kv.Key.Length - kv.Key.TrimStart().Length))
            Console.WriteLine($"  {k,-34} {v.bytes,10} B in {v.steps} steps, first at step {v.firstStep}");
    }

    public void Dispose()
    {
        Scene.probe = null;
        PixelContainer.probe = null;
        FSMSystem.probe = null;
    }
}
