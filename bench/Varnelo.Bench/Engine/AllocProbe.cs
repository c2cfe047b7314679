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

    public AllocProbe(Func<bool> counting, bool deep = true)
    {
        _counting = counting;
        Scene.probe = (c, which, ticks, bytes) =>
        {
            if (which == LifecycleCall.FixedUpdate && bytes > 0) Count(c.GetType().Name, bytes);
        };
        if (!deep) return;
        PixelContainer.probe = (e, bytes) => { if (bytes > 0) Count("  " + e.GetType().Name, bytes); };
        FSMSystem.probe = (st, reason, act) =>
        {
            // Names are made only for a step that allocated: the probe runs inside the measured behaviours.
            if (reason > 0) Count("    " + st.GetType().Name + ".Reason", reason);
            if (act > 0) Count("    " + st.GetType().Name + ".Act", act);
        };
    }

    private void Count(string key, long bytes)
    {
        if (!_counting()) return;
        var v = _by.GetValueOrDefault(key, (0, 0, Time.fixedStepCount));
        _by[key] = (v.bytes + bytes, v.steps + 1, v.firstStep);
    }

    public void Print()
    {
        foreach (var (k, v) in _by.OrderByDescending(kv => kv.Value.bytes))
            Console.WriteLine($"  {k,-34} {v.bytes,10} B in {v.steps} steps, first at step {v.firstStep}");
    }

    public void Dispose()
    {
        Scene.probe = null;
        PixelContainer.probe = null;
        FSMSystem.probe = null;
    }
}
