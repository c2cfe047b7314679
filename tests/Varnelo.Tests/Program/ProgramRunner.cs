/*
 * Launches Varnelo.Desktop.dll through dotnet, waits for it within a time limit and returns its
 * exit code with all it printed. It also hands out fresh temporary folders, which the caller has
 * to delete.
 */
using System.Diagnostics;

namespace Varnelo.Tests.Program;

/// <summary>Runs the built program as its own process, the way a player or CI would.</summary>
internal static class ProgramRunner
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result Run(IDictionary<string, string> env, TimeSpan timeout, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Varnelo.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null dictionary leaves the inherited environment alone; within one, a null value
        // removes a variable and others replace or add it.
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs, since a child that fills an unread pipe
        // would block and never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"program did not finish within {timeout}: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, outTask.Result, errTask.Result);
    }

    public static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "varnelo-prog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
