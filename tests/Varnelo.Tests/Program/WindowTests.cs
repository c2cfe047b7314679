using System.Buffers.Binary;
using System.Diagnostics;

namespace Varnelo.Tests.Program;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, else a private Xvfb started
/// with -displayfd (so it never collides with anyone else's server), else none.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    public readonly string display;
    private readonly Process _xvfb;

    private TestDisplay(string display, Process xvfb)
    {
        this.display = display;
        _xvfb = xvfb;
    }

    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null;

    private static string FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>A server of our own, for tests that send input a person's display must not get.</summary>
    public static bool PrivateAvailable => FindXvfb() != null;

    public static TestDisplay Open(bool privateServer = false)
    {
        string own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) && !privateServer) return new TestDisplay(own, null);
        var psi = new ProcessStartInfo(FindXvfb()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch { }
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        return new TestDisplay(":" + line.Result.Trim(), p);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch { }
        _xvfb.Dispose();
    }
}

/// <summary>A fact that is skipped, with the reason shown, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestDisplay.Available) Skip = "no DISPLAY and no Xvfb on this machine: window test skipped (.ci/run installs xvfb)";
    }

    /// <summary>The test needs an X server of its own (it sends keys), so a DISPLAY alone will not do.</summary>
    public bool PrivateServer
    {
        get => false;
        set
        {
            if (value && !TestDisplay.PrivateAvailable) Skip = "no Xvfb on this machine: window input test skipped (.ci/run installs xvfb)";
        }
    }
}

public sealed class WindowTests : IDisposable
{
    private readonly string _dir = ProgramRunner.TempDir();
    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_window_runs_frames_and_saves_a_screenshot_of_its_size()
    {
        using var display = TestDisplay.Open();
        string shot = Path.Combine(_dir, "shot.png");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.display };
        var r = ProgramRunner.Run(env, TimeSpan.FromMinutes(3), "--screenshot", shot, "--frames", "5", "--data-dir", _dir);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png.Take(4));
        Assert.Equal(1280, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(720, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        var pic = Varnelo.Engine.Assets.Png.Decode(png, out _);
        Assert.True(pic.Rgba.Distinct().Count() > 1, "the screenshot is one flat colour; nothing was drawn");
    }

    /// <summary>
    /// Sky, ground and HUD are drawn in window space around the world; each setting must keep them. And
    /// the glow shows: the dawn's bright clouds gain light, the dark soil gains none; left to the
    /// settings, it is off on software GL and on elsewhere.
    /// </summary>
    [WindowFact]
    public void The_whole_picture_is_drawn_with_the_glow_on_and_off_and_the_glow_lights_only_what_is_bright()
    {
        using var display = TestDisplay.Open();
        bool software = false;
        foreach (var (bloom, path) in new[] { ("1", "auto"), ("0", "auto"), ("0", "points"), ("1", "raster"), ("", "auto") })
        {
            string shot = Path.Combine(_dir, $"shot-{bloom}-{path}.png");
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.display, ["VARNELO_BLOOM"] = bloom, ["VARNELO_PIXEL_PATH"] = path };
            var r = ProgramRunner.Run(env, TimeSpan.FromMinutes(3), "--screenshot", shot, "--frames", "5", "--data-dir", _dir, "--seed", "3");
            Assert.True(r.exitCode == 0, $"bloom {bloom}, {path}: exit {r.exitCode}: {r.stderr}");
            software = (r.stdout + r.stderr).Contains("software GL (");
            var pic = Varnelo.Engine.Assets.Png.Decode(File.ReadAllBytes(shot), out _);
            // The sky at the top centre, the ground strip at the bottom, the hills, and the Settings button's label.
            foreach (var (x, y, what) in new[] { (640, 4, "sky"), (640, 715, "ground"), (400, 400, "hills") })
                Assert.True((pic.Rgba[y * pic.Width + x] & 0x00FFFFFFu) != 0, $"bloom {bloom}, {path}: the {what} at ({x}, {y}) is black");
            int bright = 0;
            for (int y = 15; y < 48; y++)
                for (int x = 1040; x < 1140; x++)
                {
                    uint c = pic.Rgba[y * pic.Width + x];
                    if ((c & 0xFF) > 0xE0 && (c >> 8 & 0xFF) > 0xE0 && (c >> 16 & 0xFF) > 0xE0) bright++; // white text, not a cloud
                }
            Assert.True(bright > 20, $"bloom {bloom}, {path}: no button label at the top right");
        }
        var off = Shot("0");
        // The first cloud at the top left (about 2.5 steps of light on average) and the soil under the ground line.
        double clouds = Gain(Shot("1"), off, 60, 25, 290, 120), soil = Gain(Shot("1"), off, 300, 680, 500, 715);
        Assert.True(clouds >= 1.0, $"the glow did not light the clouds (gain {clouds:0.00})");
        Assert.True(Math.Abs(soil) < 0.2, $"the glow changed the dark soil (gain {soil:0.00})");
        double unset = Gain(Shot(""), off, 60, 25, 290, 120);
        if (software) Assert.True(Math.Abs(unset) < 0.5, $"on software GL the glow is on before the player asks for it (gain {unset:0.00})");
        else Assert.True(unset >= 1.0, $"on a GPU the glow is off by default (gain {unset:0.00})");
    }

    /// <summary>
    /// The realm's pixel maps are drawn on every draw path, and alike: the flag's level board and the
    /// keep's roof (pixel maps drawn through the instanced groups, over the keep's picture; nothing there
    /// moves in the first half second) show, and match between the raster layer, GL points and instanced quads.
    /// </summary>
    [WindowFact]
    public void Every_draw_path_draws_the_realms_pixels_alike()
    {
        using var display = TestDisplay.Open();
        var shots = new List<(string path, Varnelo.Engine.Assets.Picture pic)>();
        foreach (var path in new[] { "raster", "points", "quads" })
        {
            string data = Path.Combine(_dir, path), shot = Path.Combine(_dir, $"board-{path}.png");
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.display, ["VARNELO_BLOOM"] = "0", ["VARNELO_PIXEL_PATH"] = path };
            var r = ProgramRunner.Run(env, TimeSpan.FromMinutes(3), "--screenshot", shot, "--frames", "30", "--data-dir", data, "--seed", "3");
            Assert.True(r.exitCode == 0, $"{path}: exit {r.exitCode}: {r.stderr}");
            shots.Add((path, Varnelo.Engine.Assets.Png.Decode(File.ReadAllBytes(shot), out _)));
        }
        // (x0, x1, y0, y1), y down: the level board left of the flag, the keep's roof.
        var board = (555, 605, 285, 340);
        var places = new[] { board, (575, 700, 372, 405) };
        foreach (var (path, pic) in shots)
        {
            // The board's wood is warm (red over green over blue); the hills behind it are not.
            int wood = 0;
            for (int y = board.Item3; y < board.Item4; y++)
                for (int x = board.Item1; x < board.Item2; x++)
                {
                    uint c = pic.Rgba[y * pic.Width + x];
                    int r = (int)(c & 0xFF), g = (int)(c >> 8 & 0xFF), b = (int)(c >> 16 & 0xFF);
                    if (r >= 100 && r > g && g > b) wood++;
                }
            Assert.True(wood > 50 * 55 / 2, $"{path}: only {wood} pixels of the level board where it hangs");
        }
        for (int k = 1; k < shots.Count; k++)
        {
            int differ = 0, all = 0;
            foreach (var (x0, x1, y0, y1) in places)
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++, all++)
                    {
                        uint a = shots[0].pic.Rgba[y * shots[0].pic.Width + x], b = shots[k].pic.Rgba[y * shots[k].pic.Width + x];
                        for (int c = 0; c < 24; c += 8)
                            if (Math.Abs((int)(a >> c & 0xFF) - (int)(b >> c & 0xFF)) > 8) { differ++; break; }
                    }
            Assert.True(differ < all / 50, $"{shots[k].path} against {shots[0].path}: {differ} of {all} pixels of the board and roof differ");
        }
    }

    private Varnelo.Engine.Assets.Picture Shot(string bloom) => Varnelo.Engine.Assets.Png.Load(Path.Combine(_dir, $"shot-{bloom}-auto.png"));

    /// <summary>Mean colour steps <paramref name="on"/> has over <paramref name="off"/> in a rectangle (y down).</summary>
    private static double Gain(Varnelo.Engine.Assets.Picture on, Varnelo.Engine.Assets.Picture off, int x0, int y0, int x1, int y1)
    {
        long sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                uint a = on.Rgba[y * on.Width + x], b = off.Rgba[y * off.Width + x];
                for (int c = 0; c < 24; c += 8) sum += (int)(a >> c & 0xFF) - (int)(b >> c & 0xFF);
            }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }

    /// <summary>Every stop of the reviewers' tour stages its realm and leaves one picture; none keeps its realm.</summary>
    [WindowFact]
    public void The_tour_saves_one_drawn_picture_per_stop_and_leaves_no_realm_behind()
    {
        using var display = TestDisplay.Open();
        string tour = Path.Combine(_dir, "tour");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.display };
        var r = ProgramRunner.Run(env, TimeSpan.FromMinutes(4), "--tour", tour, "--data-dir", _dir);
        Assert.True(r.exitCode == 0, $"exit {r.exitCode}: {r.stderr}");
        var files = Directory.GetFiles(tour).Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.Equal(Varnelo.TourStops.All.Select((s, i) => $"{i + 1:00}-{s.name}.png"), files);
        Assert.Empty(Directory.GetDirectories(tour));
        foreach (var f in files)
        {
            var pic = Varnelo.Engine.Assets.Png.Decode(File.ReadAllBytes(Path.Combine(tour, f)), out _);
            Assert.True(pic.Width == 1280 && pic.Height == 720, f);
            Assert.True(pic.Rgba.Distinct().Count() > 100, $"{f} is nearly flat; nothing was staged");
        }
        Assert.DoesNotContain("error:", r.stderr + r.stdout);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused()
    {
        using var held = Varnelo.Desktop.DataFolderLock.TryTake(_dir);
        Assert.Equal(Varnelo.Desktop.DataFolderLock.State.Taken, held.state);
        Assert.Equal(Varnelo.Desktop.DataFolderLock.State.Held, Varnelo.Desktop.DataFolderLock.TryTake(_dir).state);
        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), "--frames", "1", "--data-dir", _dir);
        Assert.Equal(1, r.exitCode);
        Assert.Contains("already running", r.stderr);
        held.Dispose();
        using var again = Varnelo.Desktop.DataFolderLock.TryTake(_dir);
        Assert.Equal(Varnelo.Desktop.DataFolderLock.State.Taken, again.state);
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_with_one_clear_line()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = ProgramRunner.Run(env, TimeSpan.FromMinutes(1), "--frames", "1", "--data-dir", _dir);
        Assert.NotEqual(0, r.exitCode);
        Assert.Contains("no display", r.stderr);
        Assert.Contains("--headless", r.stderr);
    }
}
