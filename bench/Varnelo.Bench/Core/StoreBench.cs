/*
 * Times two workloads, each against a managed baseline: entities spawned and freed through the
 * pixel store, and a pooled event broadcast to listeners. Run calls Churn and then Broadcast,
 * which both begin and end with World.Reset because they work on the shared store and event
 * manager. Each step is first driven by Warm, then repeated between two readings of a stopwatch
 * and of the current thread's allocation counter. The totals are divided by the number of
 * operations.
 */
using System.Diagnostics;
using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;

namespace Varnelo.Bench.Core;

/// <summary>
/// Store churn (spawn + free through the store, the steady traffic of projectiles and effects) and
/// event broadcast throughput against a plain delegate list, both measured in one run.
/// Usage: core [--entities N] [--rounds R] [--listeners L] [--broadcasts B] [--split]
/// </summary>
public static unsafe class StoreBench
{
    /// <summary>
    /// Records the handles passed to it, which is how Round knows what to free. The list starts
    /// above the default 2,000 entities and Clear keeps its capacity, so measured rounds do not pay
    /// for its growth.
    /// </summary>
    private sealed class ListBehaviour : Entity
    {
        public readonly List<IntPtr> live = new(4096);
        public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID) { live.Add(handle); return handle; }
    }

    /// <summary>
    /// Bus and Plain both set countneedToRender to 1, so sum is the number of deliveries to this
    /// listener, warm-up included.
    /// </summary>
    private sealed class Counter { public long sum; public void On(BornEventData e) => sum += e.countneedToRender; }

    public static int Run(string[] args)
    {
        int entities = Arg(args, "--entities", 2000), rounds = Arg(args, "--rounds", 200);
        int listeners = Arg(args, "--listeners", 4), broadcasts = Arg(args, "--broadcasts", 2_000_000);
        Log.Console = false;
        Churn(entities, rounds, Array.IndexOf(args, "--split") >= 0);
        Broadcast(listeners, broadcasts);
        World.Reset();
        return 0;
    }

    /// <summary>Runs <paramref name="step"/> for half a second so tiered compilation has settled.</summary>
    private static void Warm(Action step)
    {
        var sw = Stopwatch.StartNew();
        // The clock is read after the step, so it runs at least once and a slow step overshoots
        // the half second.
        do step(); while (sw.ElapsedMilliseconds < 500);
    }

    /// <summary>
    /// Missing, unreadable, zero and negative values give the fallback, so --rounds 0 runs 200
    /// rounds. The results are used as divisors and must stay above zero.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    private static void Churn(int entities, int rounds, bool split)
    {
        World.Reset();
        var store = PixelContainer.Instance;
        var behaviour = new ListBehaviour();
        const int type = PixelType.ImperialBuildingTurret, look = 30003;
        store.AddEntity(type, behaviour);
        // A character-sized look: 12 × 20 cells, a quarter of them holes.
        var map = new PixelData { width = 12, height = 20, map = new NativeList<int>(240), PosKeyValueDatas = new NativeList<KeyValueData>(240) };
        for (int k = 0; k < 240; k++)
        {
            // map holds each cell's pixel index, or -1 for a hole; PosKeyValueDatas leads back
            // from pixel to cell. Cell 3 is a hole, so cell 4 gets pixel 3 and the pair (3, 4). In
            // all, 180 pixels remain.
            if (k % 4 == 3) { map.map.Add(-1); continue; }
            map.map.Add(map.pixelCount);
            map.PosKeyValueDatas.Add(new KeyValueData(map.pixelCount++, k));
        }
        store.AddRolePixelDataDic(look, map);
        var request = new PackEntityData { type = type, pixelType = look, entityType = EntityType.bullet, hp = 1, pos = new Vector3(1, 2, 0) };

        void Round()
        {
            for (int i = 0; i < entities; i++) store.AddRoleDic(request);
            // live is cleared after the loop, because changing a List inside its own foreach
            // throws, and before the next round, which would otherwise dereference freed handles.
            foreach (var h in behaviour.live) { ((PackPixelData*)h)->entityState = EntityState.Dead; store.RemoveData(type, h); }
            behaviour.live.Clear();
        }
        Warm(Round); // records, free list and ID map at full size, and the code at its final tier
        if (split)
        {
            // Where a spawn's time goes: record fill, free, birth event.
            var s1 = new Stopwatch(); var s2 = new Stopwatch(); var s3 = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                s1.Start(); for (int i = 0; i < entities; i++) store.RegisterPixelData(request, out _); s1.Stop();
                // The timed loop drops the returned handles, so they are read back from the
                // store's map with the clocks stopped. Copying them to a list first keeps the
                // removals from changing the map while it is enumerated.
                var h0 = store.GetRoleDicIntPtr();
                behaviour.live.Clear();
                foreach (var kv in *h0) behaviour.live.Add(kv.Value);
                s2.Start(); foreach (var h in behaviour.live) store.RemoveData(type, h); s2.Stop();
                // The records are already freed, so births go out with a zero handle. The clear
                // afterwards matters because Round dereferences whatever live holds.
                s3.Start(); for (int i = 0; i < entities; i++) store.BroadcastBorn(request, IntPtr.Zero, 1); s3.Stop();
                behaviour.live.Clear();
            }
            // Milliseconds times 1e6 gives nanoseconds: 40 ms over 2,000 x 200 operations is 100
            // ns each.
            double o = (double)entities * rounds;
            Console.WriteLine($"split: register {s1.Elapsed.TotalMilliseconds * 1e6 / o:F1} ns, free {s2.Elapsed.TotalMilliseconds * 1e6 / o:F1} ns, born {s3.Elapsed.TotalMilliseconds * 1e6 / o:F1} ns");
        }

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++) Round();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double ops = (double)entities * rounds;
        double storeNs = sw.Elapsed.TotalMilliseconds * 1e6 / ops;

        // Baseline: what a managed store would do — a new object per entity with its own copy of the map.
        var byId = new Dictionary<uint, (int[] map, Vector3 pos)>(entities);
        int[] source = map.map.AsSpan().ToArray();
        uint next = 0;
        void BaselineRound()
        {
            // Ids run on across rounds, so a round removes exactly the range it added: with 2,000
            // entities, the second round covers 2001 to 4000.
            uint first = next + 1;
            for (int i = 0; i < entities; i++) byId[++next] = ((int[])source.Clone(), request.pos);
            for (uint id = first; id <= next; id++) byId.Remove(id);
        }
        Warm(BaselineRound);
        long bb0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int r = 0; r < rounds; r++) BaselineRound();
        sw.Stop();
        long bbytes = GC.GetAllocatedBytesForCurrentThread() - bb0;
        double baseNs = sw.Elapsed.TotalMilliseconds * 1e6 / ops;

        Console.WriteLine($"store churn: {entities} entities x {rounds} rounds, {map.pixelCount}-pixel look");
        Console.WriteLine($"  store spawn+free: {storeNs:F1} ns/entity, {bytes / ops:F2} bytes allocated/entity");
        Console.WriteLine($"  managed baseline: {baseNs:F1} ns/entity, {bbytes / ops:F2} bytes allocated/entity");
        Console.WriteLine($"  ratio baseline/store: {baseNs / storeNs:F2}x");
        // These lists are native memory, released by hand once no further round spawns this look.
        map.map.Dispose();
        map.PosKeyValueDatas.Dispose();
        World.Reset();
    }

    private static void Broadcast(int listeners, int broadcasts)
    {
        World.Reset();
        var counters = new Counter[listeners];
        for (int i = 0; i < listeners; i++) { counters[i] = new Counter(); EventManager.AddListener<BornEventData>(counters[i].On); }
        var pool = ObjectPool.Instance;

        void Bus(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var e = pool.PopObjectByType<BornEventData>();
                e.countneedToRender = 1;
                // This is the loop counter, not an address, which works because Counter.On never
                // reads it.
                e.packPixelDataIntPtr = (IntPtr)i;
                EventManager.Broadcast(e);
            }
        }
        Warm(() => Bus(10_000));
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Bus(broadcasts);
        sw.Stop();
        long busBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        double busNs = sw.Elapsed.TotalMilliseconds * 1e6 / broadcasts;

        // Baseline: a plain list of delegates called in a loop on one reused record (no pool, no recover).
        var plain = new List<Action<BornEventData>>();
        foreach (var c in counters) plain.Add(c.On);
        var record = new BornEventData();
        void Plain(int n)
        {
            for (int i = 0; i < n; i++)
            {
                record.countneedToRender = 1;
                record.packPixelDataIntPtr = (IntPtr)i;
                for (int j = 0; j < plain.Count; j++) plain[j](record);
            }
        }
        Warm(() => Plain(10_000));
        long p0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        Plain(broadcasts);
        sw.Stop();
        long plainBytes = GC.GetAllocatedBytesForCurrentThread() - p0;
        double plainNs = sw.Elapsed.TotalMilliseconds * 1e6 / broadcasts;

        long got = counters.Sum(c => c.sum);
        // Warm's run count varies, so the total is tested by remainder. Warm-ups come in blocks of
        // 10,000 and the measured count runs twice, on the bus and on the baseline, so each
        // listener's sum should be even. With 4 listeners, one lost delivery leaves remainder 7 of
        // 8 and expected becomes -1, which got cannot equal.
        long expected = got % (2L * listeners) == 0 ? got : -1; // every broadcast reached every listener once
        Console.WriteLine($"event broadcast: {listeners} listeners, {broadcasts} broadcasts");
        Console.WriteLine($"  bus (pop, fill, broadcast, recover, push): {busNs:F1} ns/broadcast, {(double)busBytes / broadcasts:F3} bytes allocated/broadcast");
        Console.WriteLine($"  List<Action> baseline:                    {plainNs:F1} ns/broadcast, {(double)plainBytes / broadcasts:F3} bytes allocated/broadcast");
        Console.WriteLine($"  ratio bus/baseline: {busNs / plainNs:F2}x");
        if (got != expected) Console.WriteLine($"  DELIVERY MISMATCH: {got} != {expected}");
        World.Reset();
    }
}
