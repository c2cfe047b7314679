/*
 * Begin points file descriptor 2 at /dev/null and returns a Scope that holds a duplicate of the
 * old descriptor; disposing the Scope puts the old target back. The switch is made on the
 * descriptor itself, so it reaches native code and covers the whole process until Dispose.
 */
using System.Runtime.InteropServices;

namespace Varnelo.Engine.Backends;

/// <summary>Sends the process's standard error to /dev/null for a while (Linux), for chatty native start-up code.</summary>
internal static class QuietStderr
{
    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int fd, int fd2);
    [DllImport("libc", EntryPoint = "open")] private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);

    public readonly struct Scope : IDisposable
    {
        private readonly int _saved;
        public Scope(int saved) => _saved = saved;
        public void Dispose()
        {
            // A negative value marks a Begin that redirected nothing, so there is nothing to
            // restore or close.
            if (_saved < 0) return;
            Dup2(_saved, 2);
            Close(_saved);
        }
    }

    public static Scope Begin()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("VARNELO_AUDIO_DEBUG") == "1") return new Scope(-1);
        try
        {
            int saved = Dup(2);
            if (saved < 0) return new Scope(-1);
            // Flag 1 is write-only on Linux.
            int nul = Open("/dev/null", 1);
            if (nul < 0) { Close(saved); return new Scope(-1); }
            Dup2(nul, 2);
            // Descriptor 2 now refers to /dev/null on its own, so this extra one can go.
            Close(nul);
            return new Scope(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Scope(-1);
        }
    }
}
