using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Varnelo.Bench.Micro;

/// <summary>
/// Micro-benchmarks of the store, the event bus and the movement kernel under BenchmarkDotNet, each
/// against a baseline in the same run, with its memory diagnoser. In-process, so the dispatcher's
/// build is the one measured. Usage: micro [--full] [BenchmarkDotNet options, e.g. --filter *Bus*].
/// Exits 1 when a benchmark fails or one that must not allocate does.
/// </summary>
public static class MicroBench
{
    public static int Run(string[] args)
    {
        bool full = args.Contains("--full");
        args = args.Where(a => a != "--full").ToArray();
        var job = (full ? Job.Default : Job.ShortRun).WithToolchain(InProcessEmitToolchain.Instance);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddLogger(BenchmarkDotNet.Loggers.ConsoleLogger.Default)
            .AddExporter(BenchmarkDotNet.Exporters.MarkdownExporter.Console)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "varnelo-bench-artifacts"))
            .WithOptions(ConfigOptions.JoinSummary);
        if (!args.Any(a => a.StartsWith("--filter", StringComparison.Ordinal))) args = args.Append("--filter").Append("*").ToArray();
        var summaries = BenchmarkSwitcher.FromTypes(new[] { typeof(StoreChurn), typeof(EventBus), typeof(Movement) }).Run(args, config).ToList();
        return Check(summaries);
    }

    /// <summary>
    /// The store, the bus and the kernel step run every fixed step: none may allocate. BenchmarkDotNet's
    /// figure counts every thread of this process over one iteration, so in process its own threads and
    /// the runtime's show up too (10-17 B/op on the plain memory copy under load); the check measures the
    /// operation alone, see <see cref="OperationBytes"/>, and prints both.
    /// </summary>
    private static int Check(List<Summary> summaries)
    {
        int rc = 0;
        foreach (var s in summaries)
        {
            if (s.HasCriticalValidationErrors) { Console.WriteLine("micro: validation failed"); rc = 1; }
            foreach (var r in s.Reports)
            {
                var bc = r.BenchmarkCase;
                string name = bc.Descriptor.WorkloadMethod.Name;
                if (!r.Success) { Console.WriteLine($"micro: {name} failed"); rc = 1; continue; }
                long harness = r.GcStats.GetBytesAllocatedPerOperation(bc) ?? 0;
                long bytes = OperationBytes(bc, out long baseline);
                string seen = $"(BenchmarkDotNet, all threads: {harness} B/op; plain {baseline} B/op)";
                if (bc.Descriptor.Baseline) { Console.WriteLine($"micro: {name} {bytes} B/op, the baseline {seen}"); continue; }
                Console.WriteLine($"micro: {name} {bytes} B/op (target 0) {seen}");
                if (bytes > 0) rc = 1;
            }
        }
        return rc;
    }

    private const int Rounds = 16, CallsPerRound = 64;

    /// <summary>
    /// Bytes the operation allocates per call, on every thread (the job system's workers too): the fewest
    /// over <see cref="Rounds"/> rounds of <see cref="CallsPerRound"/> calls on a fresh instance set up as
    /// the case was, after a warm-up. An operation that allocates does so in every round; what else runs in
    /// the process (the harness, the runtime's tiering and timers) does not, so the fewest is the
    /// operation's own. <paramref name="plain"/>: the same process figure for an empty call, round for round.
    /// </summary>
    private static long OperationBytes(BenchmarkCase bc, out long plain)
    {
        var type = bc.Descriptor.Type;
        object bench = Activator.CreateInstance(type);
        foreach (var p in bc.Parameters.Items)
        {
            var member = (MemberInfo)type.GetField(p.Name) ?? type.GetProperty(p.Name);
            if (member is FieldInfo f) f.SetValue(bench, p.Value);
            else if (member is PropertyInfo pr) pr.SetValue(bench, p.Value);
        }
        CallMarked<GlobalSetupAttribute>(bench);
        try
        {
            var op = bc.Descriptor.WorkloadMethod.CreateDelegate<Action>(bench);
            Action empty = static () => { };
            for (int i = 0; i < 4 * CallsPerRound; i++) op();
            long fewest = long.MaxValue, fewestPlain = long.MaxValue;
            for (int round = 0; round < Rounds; round++)
            {
                long b0 = Alloc.ProcessBytes;
                for (int i = 0; i < CallsPerRound; i++) op();
                long b1 = Alloc.ProcessBytes;
                for (int i = 0; i < CallsPerRound; i++) empty();
                long b2 = Alloc.ProcessBytes;
                fewest = Math.Min(fewest, b1 - b0);
                fewestPlain = Math.Min(fewestPlain, b2 - b1);
            }
            int perCall = bc.Descriptor.OperationsPerInvoke;
            plain = fewestPlain / (CallsPerRound * (long)perCall);
            // Rounded up: one allocation in every round is a fault however many operations share it.
            return (fewest + CallsPerRound * (long)perCall - 1) / (CallsPerRound * (long)perCall);
        }
        finally
        {
            CallMarked<GlobalCleanupAttribute>(bench);
        }
    }

    private static void CallMarked<T>(object bench) where T : Attribute
    {
        foreach (var m in bench.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.GetCustomAttribute<T>() != null && m.GetParameters().Length == 0) m.Invoke(bench, null);
    }
}
