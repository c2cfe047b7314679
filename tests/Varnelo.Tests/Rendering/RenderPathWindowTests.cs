/*
 * Launches the benchmark program as a child process on a test display and requires its render
 * check to pass with raw and with constant buffers. The fact attribute and the launcher share
 * BenchDll, so the file tested for existence is the one that gets run. A missing display or an
 * unbuilt benchmark therefore gives a skip, while a bad exit code, missing text or timeout fails
 * the test.
 */
using System.Diagnostics;
using Varnelo.Tests.Program;

namespace Varnelo.Tests.Rendering;

/// <summary>A window fact that also needs the built benchmark program (it holds the path comparison).</summary>
public sealed class RenderCheckFactAttribute : FactAttribute
{
    public RenderCheckFactAttribute()
    {
        if (!TestDisplay.Available) Skip = "no DISPLAY and no Xvfb on this machine: render path check skipped (.ci/run installs xvfb)";
        else if (!File.Exists(RenderPathWindowTests.BenchDll)) Skip = $"benchmark program not built ({RenderPathWindowTests.BenchDll}): build the solution to run the render path check";
    }
}

public sealed class RenderPathWindowTests
{
    // tests/Varnelo.Tests/bin/<config>/<tfm>/ → bench/Varnelo.Bench/bin/<config>/<tfm>/
    internal static string BenchDll
    {
        get
        {
            // The last two folder names, tfm and config, are reused so that a Debug test run picks
            // the Debug benchmark. The root is four parents above config: bin, the test project,
            // tests, root.
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var config = tfm.Parent;
            var root = config?.Parent?.Parent?.Parent?.Parent;
            return root == null ? "" : Path.Combine(root.FullName, "bench", "Varnelo.Bench", "bin", config.Name, tfm.Name, "Varnelo.Bench.dll");
        }
    }

    /// <summary>Runs the benchmark program on the display (three minutes at most): its exit code and output.</summary>
    internal static (int exit, string stdout, string stderr) RunBench(string display, Dictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BenchDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"bench {string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        // Result blocks until each pipe is closed, so the returned text is complete.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [RenderCheckFact]
    public void Points_quads_and_raster_draw_the_same_picture_in_both_buffer_modes()
    {
        using var display = TestDisplay.Open();
        foreach (var mode in new[] { "raw", "constant" })
        {
            var (exit, stdout, stderr) = RunBench(display.display, new() { ["VARNELO_BATCH_MODE"] = mode }, "render", "--check");
            Assert.True(exit == 0, $"{mode} buffers: exit {exit}\n{stdout}\n{stderr}");
            // Exit code 0 alone would also pass if no comparison had run, so the success sentence
            // is required too.
            Assert.Contains("every path draws the same picture", stdout);
        }
    }
}
