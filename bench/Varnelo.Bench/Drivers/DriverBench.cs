/*
 * Measures the frame drivers by building the same scene twice, first with the job system set to
 * one thread and then to all processors. Run installs a null instancing backend, calls Measure for
 * both settings and prints the comparison. Measure registers the looks, starts the components,
 * spawns the entities and warms up before it times the steps. The second call also prints a time
 * per component through Breakdown and times the parking round trip. The handles from Spawn are raw
 * pointers to store records, which Measure reads and writes directly until it resets the world.
 */
using System.Diagnostics;
using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;
using Varnelo.Engine.Scenes;

namespace Varnelo.Bench.Drivers;

/// <summary>
/// The frame drivers over a night scene (buildings assembling, enemies and defenders breathing and
/// striking each other, pixels falling, coins flying): time per fixed step plus frame through the job
/// system against the same drivers on one thread, and managed bytes allocated per step on every thread.
/// Then the parking round trip (scatter, park, return) of every entity, per entity and in bytes.
/// 100 sprite-drawn workers stand beside them.
/// Usage: drivers [--steps N] [--enemies N]
/// </summary>
public static unsafe class DriverBench
{
    /// <summary>
    /// Spawn uses a look as both pixelType and type, and AddMap must have registered a map under
    /// the same number first.
    /// </summary>
    private const int BuildingLook = 10901, EnemyLook = 10902, DefenderLook = 10903, MaidLook = 30021;

    public static int Run(string[] args)
    {
        int steps = BenchArgs.Int(args, "--steps", 300);
        int enemies = BenchArgs.Int(args, "--enemies", 300);
        Log.Console = false;
        // Kept so that the finally block can put the backend back even if a measurement throws.
        var previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend());
        try
        {
            Console.WriteLine($"drivers: {JobSystem.ProcessorCount} processors, {enemies} enemies, {steps} steps");
            // The thread count is set before Measure builds its scene, so each run keeps one
            // setting from start to end.
            JobSystem.Configure(1);
            var serial = Measure(steps, enemies, parking: false);
            JobSystem.Configure(JobSystem.ProcessorCount);
            var parallel = Measure(steps, enemies, parking: true);
            Console.WriteLine($"  pixels moved per step: {parallel.pixels:N0}; sprite objects placed per step: {parallel.objects}");
            // Pixels per millisecond divided by 1,000 gives millions per second: 50,000 pixels in
            // 0.5 ms is 100 M.
            Console.WriteLine($"  one thread : {serial.msPerStep,8:0.000} ms/step  ({serial.pixels / serial.msPerStep / 1000:0.0} M pixel-steps/s)");
            Console.WriteLine($"  job system : {parallel.msPerStep,8:0.000} ms/step  ({parallel.pixels / parallel.msPerStep / 1000:0.0} M pixel-steps/s)");
            Console.WriteLine($"  speed-up   : {serial.msPerStep / parallel.msPerStep:0.00}x");
            Console.WriteLine($"  allocated  : {parallel.bytesPerStep:0.0} bytes/step on all threads, {parallel.mainBytesPerStep:0.0} on the main thread (steady state)");
            Console.WriteLine($"  parking    : {parallel.usPerPark:0.0} us per park-and-return, {parallel.bytesPerPark:0.0} bytes each");
            // The main thread's bytes alone decide the exit code; the figure for all threads is
            // just printed.
            return parallel.mainBytesPerStep > 0 ? 1 : 0;
        }
        finally
        {
            // The world is reset while the null backend is still in place, and the previous one
            // returns after that.
            World.Reset();
            InstancingDevice.Use(previous);
        }
    }

    /// <summary>
    /// pixels and objects are one sample taken after warm-up; the other values are averages over
    /// the measured steps or parking cycles.
    /// </summary>
    private readonly record struct Result(double msPerStep, long pixels, int objects, double bytesPerStep, double mainBytesPerStep, double usPerPark, double bytesPerPark);

    private static Result Measure(int steps, int enemies, bool parking)
    {
        World.Reset();
        var maps = new List<PixelData>
        {
            AddMap(BuildingLook, 40, 50),
            AddMap(EnemyLook, 12, 16),
            AddMap(DefenderLook, 12, 16),
            AddMap(MaidLook, 8, 12),
        };
        var scene = new Scene("bench");
        var camObject = scene.CreateObject("Main Camera");
        camObject.AddCamera();
        scene.CreateObject("NormalCharacter");
        scene.CreateObject("NormalBuilding");
        var o = scene.CreateObject("PixelWorld");
        o.AddComponent(new BRGReFreshData());
        // The capacities have to cover the scene's pixels. The 20 buildings have 20 x 2,000 =
        // 40,000 against 65,536, and the default 300 enemies have 300 x 192 = 57,600 against
        // 131,072, so check the latter before raising --enemies far.
        o.AddComponent(new MonoDisable { bullets = { Set(1 << 18) } });
        var falling = o.AddComponent(new MonoFalling { bullets = { Set(1 << 17) } });
        o.AddComponent(new Coin { bullets = { Set(1 << 14) } });
        var buildings = o.AddComponent(new MonoCharacterBuilding { bullets = { Set(1 << 16) } });
        var characters = o.AddComponent(new MonoCharacter { bullets = { Set(1 << 15) } });
        var foes = o.AddComponent(new MonoEnemy { bullets = { Set(1 << 17) } });
        // Starts run before the first spawn, so the components are set up by the time births are
        // broadcast.
        scene.RunStarts();

        var spawned = new List<IntPtr>();
        for (int i = 0; i < 20; i++)
            spawned.Add(Spawn(BuildingLook, EntityType.CharacterBuilding, -1900 + i * 200, MoveMethod.Building, 0));
        for (int i = 0; i < 60; i++)
            spawned.Add(Spawn(DefenderLook, EntityType.Character, -300 + i * 10, MoveMethod.Role, EntityType.CharacterCheck, hp: 3));
        // Enemies repeat 40 columns from x -200 to 190, inside the defenders' range of -300 to
        // 290, so the two sides overlap from the first step. Enemy 40 stands where enemy 0 does.
        for (int i = 0; i < enemies; i++)
            spawned.Add(Spawn(EnemyLook, EntityType.Enemy, -200 + (i % 40) * 10, MoveMethod.Role, EntityType.EnemyCheck, hp: 3));
        // Sprite-drawn workers: their scene objects follow their records each step.
        for (int i = 0; i < 100; i++)
            spawned.Add(Spawn(MaidLook, EntityType.Character, 400 + i * 5, MoveMethod.Role, 0, isPixelMap: 1));

        long pixels = 0;
        int objects = 0;
        void Step()
        {
            // The bench advances each record's clock itself, ahead of the drivers' fixed step.
            for (int i = 0; i < spawned.Count; i++) ((PackPixelData*)spawned[i])->curTime++;
            scene.FixedUpdate();
            scene.Update();
        }
        for (int i = 0; i < 50; i++) Step(); // warm up: assembly, first hits, first fallen pixels
        pixels = Moving(buildings) + Moving(characters) + Moving(foes);
        objects = characters.objsList.Count(o => o != null);

        // Runs before the clock and the byte counters start, so the cost of its reflection calls
        // stays out of the step figures. It does move the scene on by another 100 steps.
        if (parking) Breakdown(scene, falling);

        var sw = Stopwatch.StartNew();
        // The stopwatch is created before the first reading, so its own allocation is not counted.
        // The main thread's window lies inside the process window.
        long before = Alloc.ProcessBytes;
        long beforeMain = Alloc.ThreadBytes;
        for (int i = 0; i < steps; i++) Step();
        long allocatedMain = Alloc.ThreadBytes - beforeMain;
        long allocated = Alloc.ProcessBytes - before;
        sw.Stop();
        double msPerStep = sw.Elapsed.TotalMilliseconds / steps;

        double usPerPark = 0, bytesPerPark = 0;
        if (parking)
        {
            // Spawn positions span x -1900 to 1900, so a camera at 100,000 is far from all of
            // them, and the second pass moves it back to the origin.
            var camPos = new Vector3(100000, 0, 0);
            var home = Vector3.Zero;
            var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
            void Cycle()
            {
                foreach (var h in spawned)
                {
                    // One request serves all handles, so its entityType must be set again for each
                    // record before the call.
                    request.entityType = ((PackPixelData*)h)->entityType;
                    ViewFrustumCulling.ViewFrustumCullingNormal(camPos, h, request);
                }
                foreach (var h in spawned)
                {
                    request.entityType = ((PackPixelData*)h)->entityType;
                    ViewFrustumCulling.ViewFrustumCullingNormal(home, h, request);
                }
            }
            // One untimed cycle first, so that first-use costs stay out of the parking figures.
            Cycle();
            int cycles = 20;
            long b0 = Alloc.ProcessBytes;
            var pw = Stopwatch.StartNew();
            for (int i = 0; i < cycles; i++) Cycle();
            pw.Stop();
            // With the defaults this divides by 20 cycles x 480 entities = 9,600 round trips, each
            // a park and a return.
            bytesPerPark = (Alloc.ProcessBytes - b0) / (double)(cycles * spawned.Count);
            usPerPark = pw.Elapsed.TotalMilliseconds * 1000 / (cycles * spawned.Count);
        }

        scene.Dispose();
        World.Reset();
        // The native lists are freed last, after the scene and the world that use these looks are
        // gone.
        foreach (var pd in maps)
        {
            pd.map.Dispose();
            pd.PosKeyValueDatas.Dispose();
            pd.pixelPos.Dispose();
            pd.pixelColor.Dispose();
        }
        return new Result(msPerStep, pixels, objects, allocated / (double)steps, allocatedMain / (double)steps, usPerPark, bytesPerPark);
    }

    /// <summary>Fixed-step time of each component of the scene (its own work, jobs included).</summary>
    private static void Breakdown(Scene scene, MonoFalling falling)
    {
        const int Steps = 100;
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        // Both members are looked up by name and as non-public, so renaming them or making them
        // public still compiles but fails here at run time.
        var components = (System.Collections.IList)typeof(Scene).GetField("_components", flags)!.GetValue(scene)!;
        var fixedUpdate = typeof(SceneComponent).GetMethod("FixedUpdate", flags)!;
        // Sized once, so the scene must not gain components during the loop.
        var ms = new double[components.Count];
        for (int i = 0; i < Steps; i++)
        {
            for (int c = 0; c < components.Count; c++)
            {
                long t0 = Stopwatch.GetTimestamp();
                fixedUpdate.Invoke(components[c], null);
                ms[c] += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // Keeps the frame half of the step running between fixed steps, outside the component
            // times.
            scene.Update();
        }
        Console.WriteLine($"  per component, fixed step ({BRGRenderContainerAnim.InstanceAnim.GetVisByIndex(falling.FallingGroup):N0} pixels falling):");
        for (int c = 0; c < components.Count; c++)
            Console.WriteLine($"    {components[c].GetType().Name,-26} {ms[c] / Steps,7:0.000} ms");
    }

    private static long Moving(MonoCharacter driver)
    {
        long n = 0;
        // A negative curPixelIndex counts as zero instead of lowering the sum: 2000, -1 and 192
        // give 2192.
        for (int i = 0; i < driver.updatingList.Length; i++) n += Math.Max(0, ((PackPixelData*)driver.updatingList[i])->curPixelIndex);
        return n;
    }

    private static Bullet Set(int capacity) => new() { knumInstance = capacity };

    private static PixelData AddMap(int pixelType, int width, int height)
    {
        int n = width * height;
        var pd = new PixelData
        {
            speed = 2, size = 1f, width = width, height = height,
            map = new NativeList<int>(n), PosKeyValueDatas = new NativeList<KeyValueData>(n),
            pixelPos = new NativeList<Vector4>(n), pixelColor = new NativeList<Vector4>(n),
        };
        // The look has no holes, so cell and pixel index are equal. Cells run row by row: at width
        // 12, cell 25 lies at x 1, y 2.
        for (int cell = 0; cell < n; cell++)
        {
            pd.map.Add(cell);
            pd.pixelPos.Add(new Vector4(cell % width, cell / width, 0, 2));
            pd.PosKeyValueDatas.Add(new KeyValueData(cell, cell));
            pd.pixelColor.Add(new Vector4(0.5f, 0.4f, 0.3f, 1));
            pd.pixelCount++;
        }
        PixelContainer.Instance.AddRolePixelDataDic(pixelType, pd);
        return pd;
    }

    /// <summary>
    /// The default hp of int.MaxValue applies to buildings and workers, while fighters are given 3.
    /// </summary>
    private static IntPtr Spawn(int look, int category, float x, int moveMethod, int collisionCheck, int hp = int.MaxValue, int isPixelMap = 0)
    {
        var store = PixelContainer.Instance;
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        request.pixelType = look;
        request.type = look;
        request.entityType = category;
        request.moveThod = moveMethod;
        request.collisionCheck = collisionCheck;
        request.hp = hp;
        request.isPixelMap = isPixelMap;
        request.pos = new Vector3(x, 0, 0);
        request.dir = new Vector2(category == EntityType.Enemy ? -1 : 1, 0);
        IntPtr h = store.RegisterPixelData(request, out int count);
        store.BroadcastBorn(request, h, count);
        // The request goes back to the pool last, because the birth broadcast still takes it as an
        // argument.
        ObjectPool.Instance.PushObjectByType(request);
        return h;
    }
}
