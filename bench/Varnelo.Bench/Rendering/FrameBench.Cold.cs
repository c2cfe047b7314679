using System.Runtime.InteropServices;
using Varnelo.Engine;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Instancing;

namespace Varnelo.Bench.Rendering;

// Why a step that follows a frame costs more than one that follows a step: the same world's step after
// each of several things that could leave it cold, taking turns so load drifts evenly over all of them.
public static unsafe partial class FrameBench
{
    /// <param name="Pixels">Whether drawn frames draw the pixel groups (false: background, sprites and interface only).</param>
    private readonly record struct Before(string Label, bool Drawn, Action<GameLoop, Stepper> Run, bool Pixels = true);

    private static void WhyCold(GameLoop loop, Stepper stepper, IInstancingBackend gl, int pauseMs, int rounds, int perRound)
    {
        const long FrameBytes = 1280L * 720 * 4 * 2; // a window's colour buffer, drawn and presented
        const long LastLevelBytes = 64L << 20;        // twice the last-level cache
        byte* buffer = (byte*)NativeMemory.Alloc((nuint)LastLevelBytes);
        byte fill = 0;
        // One store per cache line: a plain fill may stream past the caches and evict nothing.
        void Write(long bytes) { fill++; for (long i = 0; i < bytes; i += 64) buffer[i] += fill; }
        void Frames(GameLoop l, int n) { for (int i = 0; i < n; i++) l.Frame(0); }
        var befores = new Before[]
        {
            new("another step", false, (l, s) => { }),
            new($"a {pauseMs} ms sleep", false, (l, s) => Thread.Sleep(pauseMs)),
            new("a 1 ms sleep", false, (l, s) => Thread.Sleep(1)),
            new("a 0.2 ms spin", false, (l, s) => Spin(0.2)),
            new("a 1 ms spin", false, (l, s) => Spin(1)),
            new("a 5 ms spin", false, (l, s) => Spin(5)),
            new($"a {pauseMs} ms spin", false, (l, s) => Spin(pauseMs)),
            new("writing 2 MB", false, (l, s) => Write(2 << 20)),
            new($"writing {FrameBytes / 1e6:0.0} MB", false, (l, s) => Write(FrameBytes)),
            new($"writing {LastLevelBytes / 1e6:0} MB", false, (l, s) => Write(LastLevelBytes)),
            new("4 frames' input and per-frame pass, undrawn", false, (l, s) => Frames(l, 4)),
            new("1 drawn frame", true, (l, s) => Frames(l, 1)),
            new("4 drawn frames", true, (l, s) => Frames(l, 4)),
            new("4 frames drawn without the pixel groups", true, (l, s) => Frames(l, 4), Pixels: false),
            new($"4 drawn frames, then a {pauseMs} ms spin", true, (l, s) => { Frames(l, 4); Spin(pauseMs); }),
        };
        var ms = new List<double>[befores.Length];
        for (int b = 0; b < befores.Length; b++) ms[b] = new List<double>();
        var nullGl = new NullInstancingBackend();
        for (int r = 0; r < rounds; r++)
            for (int b = 0; b < befores.Length; b++)
            {
                var before = befores[b];
                InstancingDevice.Use(before.Drawn && before.Pixels ? gl : nullGl);
                stepper.fast = !before.Drawn;
                loop.Frame(1); // the first step of a turn follows the last turn's work, not this one's
                for (int k = 0; k < perRound; k++)
                {
                    before.Run(loop, stepper);
                    long n = StepStats.steps;
                    loop.Frame(1);
                    if (StepStats.steps > n) ms[b].Add(StepStats.lastMs);
                }
            }
        NativeMemory.Free(buffer);
        stepper.fast = false;
        InstancingDevice.Use(gl);
        Console.WriteLine("  this machine's caches while a thread waits (median of 25, taking turns):");
        CoresKeepCaches(pauseMs, 32, 512, 4096);
        double baseline = Median(ms[0]);
        Console.WriteLine($"  a step after … (median and mean of {rounds} × {perRound} steps, taking turns):");
        for (int b = 0; b < befores.Length; b++)
        {
            double m = Median(ms[b]);
            Console.WriteLine($"    {befores[b].Label,-44} {m:0.000} ms (mean {ms[b].DefaultIfEmpty().Average():0.000}), {m / baseline:0.00}x");
        }
    }

    /// <summary>Busy for <paramref name="ms"/>, touching no memory: whatever goes cold meanwhile, something else took.</summary>
    private static void Spin(double ms)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(10);
    }

    /// <summary>
    /// Whether this machine lets a core keep its caches while the thread on it waits: a chain of
    /// dependent loads through a random order of cache lines (the time is misses times latency),
    /// walked again at once, after a spin and after a sleep of the window's time between steps.
    /// </summary>
    private static void CoresKeepCaches(int pauseMs, params int[] sizesKb)
    {
        foreach (int kb in sizesKb)
        {
            int lines = kb * 1024 / 64;
            long* mem = (long*)NativeMemory.AlignedAlloc((nuint)(kb * 1024), 64);
            var order = new int[lines];
            for (int i = 0; i < lines; i++) order[i] = i;
            new Random(kb).Shuffle(order);
            for (int i = 0; i < lines; i++) mem[order[i] * 8] = (long)(mem + order[(i + 1) % lines] * 8);
            double Walk()
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                long* q = mem;
                for (int i = 0; i < lines; i++) q = (long*)*q;
                _sink += (long)q; // kept, so the walk is not optimised away
                return (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1e9 / System.Diagnostics.Stopwatch.Frequency / lines;
            }
            var after = new List<double>[3];
            for (int w = 0; w < 3; w++) after[w] = new List<double>();
            Walk();
            for (int k = 0; k < 25; k++)
                for (int w = 0; w < 3; w++)
                {
                    if (w == 1) Spin(pauseMs);
                    else if (w == 2) Thread.Sleep(pauseMs);
                    else Walk();
                    after[w].Add(Walk());
                }
            NativeMemory.AlignedFree(mem);
            Console.WriteLine($"    {kb,5} KB of cache lines: {Median(after[0]):0.0} ns a line walked again at once, {Median(after[1]):0.0} after a {pauseMs} ms spin, {Median(after[2]):0.0} after a {pauseMs} ms sleep");
        }
    }

    private static long _sink;

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
