/*
 * Starts the built program as a separate process and judges it by its exit code, its output and
 * the files it leaves. A test typically puts the temporary data folder into some state, such as a
 * held lock, a pipe or a read-only mount, and then calls Headless. That goes through ProgramRunner
 * with a limit of one minute, so a hang ends as a TimeoutException. The signal test starts its own
 * process because it has to act while the game runs. Several tests need Unix: mkfifo, mount,
 * /dev/full and libc.
 */
using System.Diagnostics;

namespace Varnelo.Tests.Program;

/// <summary>The program on its data folder, its signals and what it reads from the command line, run as its own process.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory gets a folder of its
    /// own too.
    /// </summary>
    private readonly string _dir = ProgramRunner.TempDir();

    public void Dispose()
    {
        // Only an IOException is swallowed. Denied access is a different exception and would
        // surface, so a test that takes rights away must give them back first.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The seed is fixed so that runs are comparable, and the null environment leaves the inherited
    /// variables as they are.
    /// </summary>
    private ProgramRunner.Result Headless(int steps, params string[] more) =>
        ProgramRunner.Run(null, Minute, new[] { "--headless", "--steps", steps.ToString(), "--seed", "3", "--data-dir", _dir }.Concat(more).ToArray());

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_headless_too_and_the_log_is_left_alone()
    {
        File.WriteAllText(Path.Combine(_dir, "Varnelo.log"), "the running game's log\n");
        // The running game: this process holds the folder's lock the way a game does.
        using var held = new FileStream(Path.Combine(_dir, "Varnelo.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // The lock file stays open until the method ends, so the child meets it for its whole run.
        var r = Headless(10);

        Assert.Equal(1, r.exitCode);
        Assert.Contains("already running", r.stderr);
        Assert.Equal("the running game's log\n", File.ReadAllText(Path.Combine(_dir, "Varnelo.log")));
        // No rotated log and no realm folder show that the refusal came before the program touched
        // either.
        Assert.False(File.Exists(Path.Combine(_dir, "Varnelo.prev.log")));
        Assert.False(Directory.Exists(Path.Combine(_dir, SaveFiles.RealmFolder)));
    }

    // A pipe where the platform's settings or the login profile should be once hung the start for good
    // (the read waited for a writer), and the first SIGTERM could not end it.
    [Theory]
    [InlineData("Platform.json")]
    [InlineData("Profile.json")]
    public void A_pipe_in_place_of_a_platform_file_is_refused_with_a_line_and_the_game_starts(string file)
    {
        string path = Path.Combine(_dir, file);
        // Nobody ever opens this pipe for writing, so a plain blocking open for reading would wait
        // until the time limit.
        using (var p = Process.Start("mkfifo", path)!) p.WaitForExit();

        var r = Headless(10, "--platform", "local");

        Assert.Equal(0, r.exitCode);
        Assert.Contains(r.stderr.Split('\n'), l => l.Contains(file) && l.Contains("not a regular file"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_log_that_cannot_be_moved_aside_does_not_hang_the_start()
    {
        using (var p = Process.Start("mkfifo", Path.Combine(_dir, "Varnelo.log"))!) p.WaitForExit();
        Directory.CreateDirectory(Path.Combine(_dir, "Varnelo.prev.log"));   // so the rotation cannot move the pipe

        var r = Headless(10);                                            // waited on the pipe for good before

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Contains("not a regular file", r.stderr);
    }

    [Fact]
    public void A_log_on_a_full_disk_loses_lines_not_the_game()
    {
        // The log's place leads to /dev/full (every write fails: "no space left"), and the rotation cannot move it.
        File.CreateSymbolicLink(Path.Combine(_dir, "Varnelo.log"), "/dev/full");
        Directory.CreateDirectory(Path.Combine(_dir, "Varnelo.prev.log"));

        var r = Headless(200);

        Assert.True(r.exitCode == 0, r.stderr);
        // The step count is printed at the end of a run, so it shows the game got through all its
        // steps despite the failing log.
        Assert.Contains("steps: 200", r.stdout);
    }

    [Fact]
    public void A_read_only_folder_is_told_as_such_and_the_game_runs_without_saving()
    {
        // Root ignores permission bits: a read-only bind mount stands in for a read-only disk there.
        bool mounted = false;
        if (Environment.UserName == "root")
        {
            // The folder is bound onto itself and that mount is then made read-only, which leaves
            // the file system beneath it writable. If the first command fails the second is not
            // run.
            mounted = Run("mount", "--bind", _dir, _dir) == 0 && Run("mount", "-o", "remount,bind,ro", _dir) == 0;
            Assert.True(mounted, "could not make a read-only mount for the test");
        }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The mount or the mode must be undone even when an assertion fails, because Dispose
        // deletes the folder afterwards.
        try
        {
            var r = Headless(13600);                                     // past the first autosave

            Assert.True(r.exitCode == 0, r.stderr);
            Assert.DoesNotContain("already running", r.stderr);
            Assert.Contains("cannot be written", r.stderr);
            Assert.Contains("runs without saving", r.stderr);
            Assert.DoesNotContain("could not be written", r.stderr);     // no line per file per save
            // The exit code is still 0, so the missing saves show only in this count and in the
            // warnings on stderr.
            Assert.Contains("savedFiles: 0", r.stdout);
        }
        finally
        {
            if (mounted) Run("umount", _dir);
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Returns the exit code, where 0 means success, and redirects the tool's output to keep it out
    /// of the test's own.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_close_signal_saves_the_realm_as_closing_the_window_does(string name, int signal)
    {
        // ProgramRunner.Run returns only once the process has ended, so it cannot be used here.
        // The huge step count keeps the game from finishing before the signal arrives.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnelo.Desktop.dll"));
        foreach (var a in new[] { "--headless", "--steps", "100000000", "--seed", "3", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = new System.Text.StringBuilder();
        var stderr = new System.Text.StringBuilder();
        // The handlers run on other threads, hence the lock. Reading all the time also keeps a
        // full pipe from blocking the game.
        p.OutputDataReceived += (_, e) => { lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var watch = Stopwatch.StartNew();
            // A line holding just "true" in the log is the sign that the game is up. If it does
            // not come within a minute the loop simply ends, and the checks below decide.
            string log = Path.Combine(_dir, "Varnelo.log");
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("\ntrue\n")) && watch.Elapsed < Minute) Thread.Sleep(20);
            Thread.Sleep(300);                                          // a few hundred steps into the first day

            // kill returns 0 when the signal could be sent and -1 on an error.
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(Minute), $"{name} did not end the game");
            // The wait with a time limit can return before the last output has been handled; this
            // one also waits for both streams to end.
            p.WaitForExit();
        }
        finally
        {
            // A failed wait must not leave a game of a hundred million steps running after the suite.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }

        Assert.True(p.ExitCode == 0, stderr.ToString());
        Assert.Contains("savedFiles: 6", stdout.ToString());
        string realm = Path.Combine(_dir, SaveFiles.RealmFolder);
        // Exactly one folder of the realm may hold a manifest; folders without one are not
        // counted.
        Assert.Single(Directory.GetDirectories(realm), d => File.Exists(Path.Combine(d, SaveFiles.ManifestName)));
        // A second start on the same folder proves that the save can be found and read, not just
        // that files exist.
        var again = Headless(1);
        Assert.Contains("LoadPlayerData", again.stderr);
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which no program can catch, so the signals under test go
    /// through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    [Fact]
    public void Input_scripts_that_are_folders_or_too_large_and_empty_asset_folders_are_refused_with_one_line()
    {
        var folder = Headless(10, "--input", _dir);
        Assert.Equal(2, folder.exitCode);
        Assert.Contains("is a folder", folder.stderr);

        string big = Path.Combine(_dir, "big.txt");
        // Setting the length gives a file of 104,857,600 bytes without writing any content.
        using (var f = File.Create(big)) f.SetLength(100L * 1024 * 1024);
        var large = Headless(10, "--input", big);
        Assert.Equal(2, large.exitCode);
        Assert.Contains("more than the", large.stderr);

        string empty = Directory.CreateDirectory(Path.Combine(_dir, "no-assets")).FullName;
        // The asset folder is passed in the environment, so this run bypasses Headless. It ends
        // with 1, where the bad input paths above end with 2.
        var none = ProgramRunner.Run(new Dictionary<string, string> { ["VARNELO_ASSETS"] = empty }, Minute, "--headless", "--steps", "10", "--data-dir", _dir);
        Assert.Equal(1, none.exitCode);
        Assert.Contains("holds no files", none.stderr);
    }

    [Fact]
    public void Without_a_home_or_a_data_dir_the_program_says_so_instead_of_saving_somewhere_else()
    {
        // A null value removes the variable. HOME is set to a relative path rather than removed,
        // because .NET looks the home folder up in the user database when HOME is unset.
        var r = ProgramRunner.Run(new Dictionary<string, string> { ["HOME"] = "not/rooted", ["XDG_DATA_HOME"] = null }, Minute, "--headless", "--steps", "10");
        Assert.Equal(2, r.exitCode);
        Assert.Contains("no data folder", r.stderr);
        Assert.Equal("", r.stdout);
    }
}
