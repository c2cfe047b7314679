using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Varnelo.Tests.Program;

/// <summary>
/// Keys as a player's keyboard sends them to the real window, through the X server's test extension on a
/// server of the test's own.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly string _dir = ProgramRunner.TempDir();
    private readonly ConcurrentQueue<string> _log = new();
    private TestDisplay _display;
    private Process _game;

    public void Dispose()
    {
        if (_game != null)
        {
            if (!_game.HasExited) _game.Kill(entireProcessTree: true);
            _game.WaitForExit(10000);
            _game.Dispose();
        }
        _display?.Dispose();
        Directory.Delete(_dir, true);
    }

    private const ulong Return = 0xff0d, F12 = 0xffc9; // X key symbols

    [WindowFact(PrivateServer = true)]
    public void A_quick_tap_of_enter_on_the_login_screen_logs_in()
    {
        Start(_dir, "--platform", "local");
        Assert.True(WaitFor("显示登录按钮", TimeSpan.FromMinutes(2)), "the login screen never came up:\n" + string.Join('\n', _log));
        Thread.Sleep(500); // a few frames of the login screen

        Tap(Return, holdMs: 0); // press and release in one go, as a quick finger does between two frames

        Assert.True(WaitFor("InitPlayerData", TimeSpan.FromSeconds(30)), "the tap of Enter was lost:\n" + string.Join('\n', _log));
    }

    /// <summary>
    /// F12 leaves one picture, in the data folder; nothing lands in the folder the game was started from,
    /// and the window's scratch folder goes with it (a killed game's at the next start).
    /// </summary>
    [WindowFact(PrivateServer = true)]
    public void F12_saves_one_screenshot_in_the_data_folder_and_nothing_where_the_game_was_started()
    {
        string startedIn = Path.Combine(_dir, "home"), data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(startedIn);
        // What a game that was killed left: its scratch folder, with a capture of the window library's in it.
        int gone;
        using (var done = Process.Start("true")!) { done.WaitForExit(); gone = done.Id; }
        string left = Path.Combine(Path.GetTempPath(), "varnelo-window-" + gone);
        Directory.CreateDirectory(left);
        File.WriteAllBytes(Path.Combine(left, "screenshot000.png"), new byte[] { 1 });
        Start(startedIn, "--platform", "scripted", "--data-dir", data);
        Assert.True(WaitFor("InitPlayerData", TimeSpan.FromMinutes(2)), "the realm never came up:\n" + string.Join('\n', _log));
        Thread.Sleep(500);

        Tap(F12, holdMs: 150);
        Assert.True(WaitFor("screenshot saved to", TimeSpan.FromSeconds(30)), "F12 saved nothing:\n" + string.Join('\n', _log));
        Thread.Sleep(1000); // a capture of the window library's own would be written by now
        int pid = _game.Id;
        using (var term = Process.Start("kill", new[] { "-TERM", pid.ToString() })!) term.WaitForExit();
        Assert.True(_game.WaitForExit(60000), "the game did not close on SIGTERM");

        Assert.Empty(Directory.GetFileSystemEntries(startedIn));
        Assert.Single(Directory.GetFiles(Path.Combine(data, "Screenshots")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "varnelo-window-" + pid)), "the window's scratch folder was left behind");
        Assert.False(Directory.Exists(left), "a killed game's scratch folder was never removed");
    }

    private void Start(string workingFolder, params string[] args)
    {
        _display = TestDisplay.Open(privateServer: true);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingFolder };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnelo.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!args.Contains("--data-dir")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(_dir); }
        psi.Environment["DISPLAY"] = _display.display;
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    private void Tap(ulong keysym, int holdMs)
    {
        IntPtr x = XOpenDisplay(_display.display);
        Assert.True(x != IntPtr.Zero, "cannot open " + _display.display);
        try
        {
            uint key = XKeysymToKeycode(x, (nuint)keysym);
            XTestFakeKeyEvent(x, key, 1, 0);
            XFlush(x);
            if (holdMs > 0) Thread.Sleep(holdMs);
            XTestFakeKeyEvent(x, key, 0, 0);
            XFlush(x);
        }
        finally { XCloseDisplay(x); }
    }

    private bool WaitFor(string line, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (_log.Any(l => l.Contains(line))) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
