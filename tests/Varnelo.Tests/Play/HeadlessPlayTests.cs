using System.Diagnostics;
using System.Text;
using Varnelo.Tests.Program;

namespace Varnelo.Tests.Play;

/// <summary>The built program played headless with input scripts, as a player's machine or CI runs it.</summary>
public sealed class HeadlessPlayTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string _data = ProgramRunner.TempDir();

    public void Dispose() => Directory.Delete(_data, true);

    private static readonly string[] SaveNames =
        { SaveFiles.ProgressFile, SaveFiles.EntityFile, SaveFiles.QuestFile, SaveFiles.ItemFile, SaveFiles.LockWeaponsFile, SaveFiles.GunDataFile };

    private static Dictionary<string, string> Summary(ProgramRunner.Result r)
    {
        Assert.True(r.exitCode == 0, r.stderr);
        return r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(": ", 2)).ToDictionary(p => p[0], p => p[1]);
    }

    private string Headless(int steps, string script) =>
        string.Join(' ', "--headless", "--steps", steps, "--seed", "7", "--data-dir", _data, "--input", script);

    [Fact]
    public void The_first_day_script_ends_saved_and_the_next_run_carries_on_from_the_save()
    {
        string script = Path.Combine(_data, "first-day.txt");
        File.WriteAllText(script, FirstDayTests.Script);

        var first = Summary(ProgramRunner.Run(null, TimeSpan.FromMinutes(3), Headless(13519, script).Split(' ')));
        Assert.Equal(("2", "2", "6"), (first["level:PlayerHouse"], first["level:BuildingTavern"], first["savedFiles"]));
        Assert.Equal(("2", "1"), (first["day"], first["phase"]));
        Assert.Equal("none", first["level:BuildingCatHouse"]);                 // comes with tavern level 5
        Assert.All(WorldSummary.BuildingTypes, t => Assert.Contains("level:" + PixelType.NameOf(t), first.Keys));
        Assert.True(int.Parse(first["questsOpen"]) + int.Parse(first["questsTaken"]) > 0);
        // Two daybreak jingles, the dusk one and the night's shots, each with its clip.
        Assert.True(int.Parse(first["soundsPlayed"]) > 3, first["soundsPlayed"]);
        Assert.Equal("0", first["soundKeysMissing"]);

        string empty = Path.Combine(_data, "none.txt");
        File.WriteAllText(empty, "# nothing pressed\n");
        var runAgain = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), Headless(1, empty).Split(' '));
        var second = Summary(runAgain);
        Assert.Contains("LoadPlayerData", runAgain.stderr);
        Assert.DoesNotContain("InitPlayerData", runAgain.stderr);
        foreach (var key in new[] { "level:PlayerHouse", "level:BuildingTavern", "level:BuiildingWindmillTower", "day", "phase", "coin", "crystal", "entities" })
            Assert.True(first[key] == second[key], $"{key}: {first[key]} before quitting, {second[key]} after");
    }

    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_one_whole_save_the_next_start_loads()
    {
        // The save button (top right, 110 x 40 at 12 px from the corner of the 1280 x 720 screen)
        // clicked every fourth step: the game spends most of its time writing the six files.
        var sb = new StringBuilder();
        for (int f = 20; f < 40000; f += 4) sb.Append(f).Append(" mouse 1210 690 down\n").Append(f + 1).Append(" mouse up\n");
        string script = Path.Combine(_data, "saves.txt");
        File.WriteAllText(script, sb.ToString());
        string realm = Path.Combine(_data, SaveFiles.RealmFolder);

        var random = new Random(5);
        int kills = 0, midWrite = 0;
        // At least a dozen kills, and on until one of them has landed inside a save (most do).
        int round = 0;
        for (; round < 12 || (midWrite == 0 && round < 60); round++)
        {
            File.Delete(Path.Combine(_data, "Varnelo.log"));             // so the wait below sees this run's log
            using (var p = Start(Headless(40000, script).Split(' ')))
            {
                // Wait for this run's world to be up (its log says so) and, the first time, for its first
                // save; then kill at a random moment.
                var watch = Stopwatch.StartNew();
                while (!p.HasExited && !(LogSays("true") && Committed(realm) > 0) && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
                Thread.Sleep(random.Next(50, 600));
                if (p.HasExited) continue;                                  // finished first: nothing to cut
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                kills++;
            }
            // A save cut short is a numbered folder without its manifest; the next save clears it.
            if (Directory.GetDirectories(realm).Any(d => !File.Exists(Path.Combine(d, SaveFiles.ManifestName)))) midWrite++;

            SaveFiles.DataFolder = _data;
            try
            {
                var (number, files) = SaveFiles.NewestWhole();
                Assert.True(files != null, $"round {round}: no whole save");
                foreach (var name in SaveNames)
                {
                    Assert.True(files.ContainsKey(name), $"round {round}: save {number} has no {name}");
                    var error = Record.Exception(() => Parse(name, files[name]));
                    Assert.True(error == null, $"round {round}: {name} of save {number} does not parse: {error?.Message}");
                }
            }
            finally
            {
                SaveFiles.DataFolder = null;
            }
        }
        output.WriteLine($"{round} runs, {kills} killed while saving, {midWrite} of those inside a save");
        Assert.True(kills >= round * 2 / 3, $"only {kills} of {round} runs were still saving when killed");
        Assert.True(midWrite > 0, "no kill landed inside a save; the test no longer exercises what it should");

        string empty = Path.Combine(_data, "none.txt");
        File.WriteAllText(empty, "# nothing pressed\n");
        var after = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), Headless(50, empty).Split(' '));
        Summary(after);
        Assert.Contains("LoadPlayerData", after.stderr);
        Assert.DoesNotContain("could not be read", after.stderr);
        Assert.DoesNotContain("damaged", after.stderr);
    }

    private static int Committed(string realm) =>
        Directory.Exists(realm) ? Directory.GetDirectories(realm).Count(d => File.Exists(Path.Combine(d, SaveFiles.ManifestName))) : 0;

    private bool LogSays(string line)
    {
        try
        {
            using var s = new FileStream(Path.Combine(_data, "Varnelo.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd().Split('\n').Any(l => l.TrimEnd('\r') == line);
        }
        catch (IOException) { return false; }
    }

    private static void Parse(string name, byte[] bytes) => SaveFiles.Parse(name, bytes);

    private static Process Start(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Varnelo.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
