using System.Diagnostics;
using System.Numerics;

namespace Varnelo.Bench.Fsm;

/// <summary>
/// One behaviour step over a crowded realm: maids and pets looking for work between idling and
/// strolling, build signs ticking. Reports the time per record-step, the allocation
/// per step (must be 0) and the ratio to a bare loop that touches the same records.
/// </summary>
public static unsafe class FsmBench
{
    public static int Run(string[] args)
    {
        int perKind = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20000;
        int steps = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 200;
        Varnelo.Engine.App.Log.Console = false;
        World.Reset();
        var store = PixelContainer.Instance;
        var handles = new List<IntPtr>();
        var r = new PackEntityData();
        for (int i = 0; i < perKind; i++)
        {
            Fill(r, PixelType.Maid, PixelType.RoleMaid1Black, EntityType.Character, i * 0.5f, 0);
            handles.Add(store.AddRoleDic(r));
            Fill(r, PixelType.BuildingDefault, PixelType.ImperialBuildingBuild, EntityType.StaticEnvironment, i * 0.5f, 0);
            handles.Add(store.AddRoleDic(r));
            Fill(r, PixelType.Animal, PixelType.AnimalDog1, EntityType.NPC, i * 0.5f, 0);
            handles.Add(store.AddRoleDic(r));
        }
        int records = store.Count;

        // Warm up past every maid's first rest (150 to 300 steps): the first transition to strolling runs
        // code for the first time (JIT, lazily made comparers) and allocates once, which is not per step.
        for (int i = 0; i < 400; i++) store.Update();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) store.Update();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double nsPerRecord = sw.Elapsed.TotalMilliseconds * 1e6 / steps / records;

        // The floor: a loop that reads each record's fields the shared step reads and ticks its clock.
        var span = handles.ToArray();
        long sum = 0;
        var bare = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            foreach (var h in span)
            {
                var p = (PackPixelData*)h;
                if (p->entityState != EntityState.Dead && p->parentID == 0) p->curTime++;
                sum += p->isPixelMap + p->pixelType;
            }
        }
        bare.Stop();
        double bareNs = bare.Elapsed.TotalMilliseconds * 1e6 / steps / span.Length;

        Console.WriteLine($"fsm: {records} records, {steps} steps");
        Console.WriteLine($"fsm: behaviour step {sw.Elapsed.TotalMilliseconds / steps:0.00} ms ({nsPerRecord:0.0} ns per record)");
        Console.WriteLine($"fsm: bare loop {bareNs:0.0} ns per record; ratio {nsPerRecord / bareNs:0.0}x ({sum % 7})");
        Console.WriteLine($"fsm: allocated {bytes / (double)steps:0} bytes per step");
        World.Reset();
        return bytes == 0 ? 0 : 1;
    }

    private static void Fill(PackEntityData r, int type, int look, int category, float x, uint parent)
    {
        r.Recover();
        r.type = type;
        r.pixelType = look;
        r.entityType = category;
        r.isPixelMap = 1;
        r.hp = 100;
        r.pos = new Vector3(x, 0, 0);
        r.dir = new Vector2(1, 1);
        r.parentID = parent;
    }
}
