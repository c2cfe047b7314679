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

    /// <summary>The store, the bus and the kernel step run every fixed step: none may allocate.</summary>
    private static int Check(List<Summary> summaries)
    {
        int rc = 0;
        foreach (var s in summaries)
        {
            if (s.HasCriticalValidationErrors) { Console.WriteLine("micro: validation failed"); rc = 1; }
            foreach (var r in s.Reports)
            {
                string name = r.BenchmarkCase.Descriptor.WorkloadMethod.Name;
                if (!r.Success) { Console.WriteLine($"micro: {name} failed"); rc = 1; continue; }
                bool mustNotAllocate = !r.BenchmarkCase.Descriptor.Baseline;
                long bytes = r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? 0;
                if (mustNotAllocate)
                {
                    Console.WriteLine($"micro: {name} {bytes} B/op (target 0)");
                    if (bytes > 0) rc = 1;
                }
            }
        }
        return rc;
    }
}
