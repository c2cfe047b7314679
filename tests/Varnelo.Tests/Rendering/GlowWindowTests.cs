using System.Diagnostics;

namespace Varnelo.Tests.Rendering;

public sealed class GlowWindowTests
{
    /// <summary>
    /// Noon of the first day lights the whole sky: the window's glow is held pixel by pixel to the one
    /// the CPU works out from the same frame drawn without it (a dropped tile, a doubled one or a wrong
    /// cut shows as hundreds of pixels), and culling the background leaves every pixel as it was. An odd
    /// size puts the window's edges between glow cells and tiles, and centred layers between pixels.
    /// </summary>
    [RenderCheckFact]
    public void The_glow_at_noon_is_the_one_worked_out_from_the_frame_and_culling_keeps_the_picture()
    {
        using var display = Program.TestDisplay.Open();
        foreach (var size in new[] { "1280x720", "1000x605" }) Check(display.display, size);
    }

    private static void Check(string display, string size)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { RenderPathWindowTests.BenchDll, "frame", "--check", "--scene", "noon", "--size", size }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("frame check did not finish");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{size}: exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.Contains("the glow is as worked out on the CPU", stdout.Result);
        Assert.Contains("background culling: the same picture", stdout.Result);
    }
}
