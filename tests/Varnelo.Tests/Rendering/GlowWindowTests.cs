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
        var (exit, stdout, stderr) = RenderPathWindowTests.RunBench(display, new(), "frame", "--check", "--scene", "noon", "--size", size);
        Assert.True(exit == 0, $"{size}: exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains("the glow is as worked out on the CPU", stdout);
        Assert.Contains("background culling: the same picture", stdout);
    }
}
