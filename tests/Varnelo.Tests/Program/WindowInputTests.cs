using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Varnelo.Tests.Program;

/// <summary>
/// Keys as a player's keyboard sends them to the real window, through the X server's test extension on a
/// server of the test's own: a tap whose press and release arrive between two frames still counts.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly string _dir = ProgramRunner.TempDir();
    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact(PrivateServer = true)]
    public void A_quick_tap_of_enter_on_the_login_screen_logs_in()
    {
        using var display = TestDisplay.Open(privateServer: true);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Varnelo.Desktop.dll"), "--platform", "local", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.display;
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) log.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(log, "显示登录按钮", TimeSpan.FromMinutes(2)), "the login screen never came up:\n" + string.Join('\n', log));
            Thread.Sleep(500); // a few frames of the login screen

            IntPtr x = XOpenDisplay(display.display);
            Assert.True(x != IntPtr.Zero, "cannot open " + display.display);
            try
            {
                uint enter = XKeysymToKeycode(x, 0xff0d); // XK_Return
                XTestFakeKeyEvent(x, enter, 1, 0);
                XTestFakeKeyEvent(x, enter, 0, 0);
                XFlush(x);
            }
            finally { XCloseDisplay(x); }

            Assert.True(WaitFor(log, "InitPlayerData", TimeSpan.FromSeconds(30)), "the tap of Enter was lost:\n" + string.Join('\n', log));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10000);
        }
    }

    private static bool WaitFor(System.Collections.Concurrent.ConcurrentQueue<string> log, string line, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (log.Any(l => l.Contains(line))) return true;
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
