using System.Reflection;

namespace Varnelo.Bench;

/// <summary>
/// Benchmark dispatcher: `dotnet run -c Release --project bench/Varnelo.Bench -- NAME [args]`.
/// A benchmark is any static class under `Varnelo.Bench.&lt;Area&gt;` with
/// `public static int Run(string[] args)`. NAME is the class name without "Bench" (`store`), or the
/// area (`core`) to run every benchmark in it, or `all`; `list` shows them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = Discover();
        if (args.Length == 0 || args[0] is "list" or "--help" or "-h")
        {
            Console.WriteLine("usage: Varnelo.Bench NAME [args]   (NAME: a benchmark, an area, or all)");
            foreach (var b in benches) Console.WriteLine($"  {b.name,-12} area {b.area}");
            return args.Length == 0 ? 2 : 0;
        }
        string want = args[0].ToLowerInvariant();
        // A benchmark's own name wins over an area of the same name.
        var chosen = benches.Where(b => b.name == want).ToList();
        if (chosen.Count == 0) chosen = benches.Where(b => want == "all" || b.area == want).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"bench: no benchmark or area named '{args[0]}' (try 'list')");
            return 2;
        }
        int worst = 0;
        foreach (var b in chosen)
        {
            if (chosen.Count > 1) Console.WriteLine($"== {b.name}");
            int rc = (int)b.run.Invoke(null, new object[] { args[1..] })!;
            worst = Math.Max(worst, rc);
        }
        return worst;
    }

    private sealed record Entry(string name, string area, MethodInfo run);

    private static List<Entry> Discover()
    {
        var list = new List<Entry>();
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            if (t == typeof(Program) || !t.IsAbstract || !t.IsSealed || t.Namespace == null || !t.Namespace.StartsWith("Varnelo.Bench.", StringComparison.Ordinal)) continue;
            var run = t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });
            if (run == null || run.ReturnType != typeof(int)) continue;
            string name = t.Name.EndsWith("Bench", StringComparison.Ordinal) ? t.Name[..^5] : t.Name;
            string area = t.Namespace["Varnelo.Bench.".Length..].Split('.')[0];
            list.Add(new Entry(name.ToLowerInvariant(), area.ToLowerInvariant(), run));
        }
        return list.OrderBy(e => e.area).ThenBy(e => e.name).ToList();
    }
}

/// <summary>Allocation counters for benchmarks: bytes allocated by this thread or the whole process.</summary>
public static class Alloc
{
    public static long ThreadBytes => GC.GetAllocatedBytesForCurrentThread();
    public static long ProcessBytes => GC.GetTotalAllocatedBytes(precise: true);

    /// <summary>Bytes this thread allocates per call of <paramref name="body"/>, after warming it up.</summary>
    public static double PerCall(Action body, int calls = 1000, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++) body();
        long before = ThreadBytes;
        for (int i = 0; i < calls; i++) body();
        return (ThreadBytes - before) / (double)calls;
    }

    /// <summary>Bytes the whole process (job threads included) allocates per call.</summary>
    public static double PerCallProcess(Action body, int calls = 1000, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++) body();
        long before = ProcessBytes;
        for (int i = 0; i < calls; i++) body();
        return (ProcessBytes - before) / (double)calls;
    }
}

/// <summary>Timing helper: median of several runs, so one hiccup on a shared machine does not decide.</summary>
public static class Timing
{
    public static double MedianMs(Action body, int runs = 7, int warmup = 2)
    {
        for (int i = 0; i < warmup; i++) body();
        var t = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long s = System.Diagnostics.Stopwatch.GetTimestamp();
            body();
            t[i] = System.Diagnostics.Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        Array.Sort(t);
        return t[runs / 2];
    }
}
