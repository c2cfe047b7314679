using Varnelo.Tests.Program;

namespace Varnelo.Tests.Cam;

public sealed class ScriptedPlayTests : IDisposable
{
    private readonly string _data = ProgramRunner.TempDir();

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void A_headless_script_walks_to_the_tavern_and_presses_on_it()
    {
        // The README's example: run right to the tavern (x = 700), hold W for 0.8 s, let go.
        string script = Path.Combine(_data, "tavern.txt");
        File.WriteAllText(script, "10 key LeftShift down\n10 key D down\n127 key D up\n127 key LeftShift up\n140 key W down\n180 key W up\n");

        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(2), "--headless", "--steps", "200", "--data-dir", _data, "--input", script);

        Assert.True(r.exitCode == 0, r.stderr);
        var summary = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(": ", 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.InRange(float.Parse(summary["cameraX"], System.Globalization.CultureInfo.InvariantCulture), 651, 749);
        Assert.Equal("BuildingTavern", summary["focus"]);
        Assert.Equal(("1", "0"), (summary["focusUp"], summary["focusDown"]));
    }
}
