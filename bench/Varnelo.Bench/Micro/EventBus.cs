/*
 * Times the delivery of one event to Listeners handlers by two routes that end in the same Counter
 * objects. Setup subscribes each counter's On to EventManager and also adds it to a plain list, so
 * both benchmarks do equal handler work and differ in dispatch and record handling. World.Reset
 * runs before the subscriptions are made and again in Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Varnelo.Engine.App;

namespace Varnelo.Bench.Micro;

/// <summary>
/// One broadcast through the bus (pop a pooled record, fill, broadcast, recover, push) against a plain
/// list of delegates called on one reused record.
/// </summary>
public class EventBus
{
    private sealed class Counter { public long sum; public void On(BornEventData e) => sum += e.countneedToRender; }

    /// <summary>
    /// Drives the loops and OperationsPerInvoke alike, so figures are per broadcast; with 4
    /// listeners one DelegateList call makes 4000 handler calls.
    /// </summary>
    private const int Broadcasts = 1000;
    [Params(4)] public int Listeners;

    private Counter[] _counters;
    private ObjectPool _pool;
    private List<Action<BornEventData>> _plain;
    private BornEventData _record;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        World.Reset();
        _counters = new Counter[Listeners];
        _plain = new List<Action<BornEventData>>();
        for (int i = 0; i < Listeners; i++)
        {
            _counters[i] = new Counter();
            EventManager.AddListener<BornEventData>(_counters[i].On);
            _plain.Add(_counters[i].On);
        }
        _pool = ObjectPool.Instance;
        _record = new BornEventData();
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(OperationsPerInvoke = Broadcasts)]
    public void Bus()
    {
        for (int i = 0; i < Broadcasts; i++)
        {
            var e = _pool.PopObjectByType<BornEventData>();
            e.countneedToRender = 1;
            // A changing number, not an address: Counter.On doesn't read it, and a listener that
            // dereferenced it would fault.
            e.packPixelDataIntPtr = (IntPtr)i;
            EventManager.Broadcast(e);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Broadcasts)]
    public void DelegateList()
    {
        for (int i = 0; i < Broadcasts; i++)
        {
            _record.countneedToRender = 1;
            _record.packPixelDataIntPtr = (IntPtr)i;
            for (int j = 0; j < _plain.Count; j++) _plain[j](_record);
        }
    }
}
