/*
 * Runs the README's sample input script through the real program without a window, so that the
 * documentation and the game cannot drift apart. The script is cut out of the README, saved in a
 * temporary data directory and played for 1500 steps with a fixed seed, and the printed summary is
 * then checked.
 */
using Varnelo.Tests.Program;

namespace Varnelo.Tests.Cam;

public sealed class ScriptedPlayTests : IDisposable
{
    private readonly string _data = ProgramRunner.TempDir();

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>The README's sample input script: the indented block after the sentence that introduces it.</summary>
    private static string ReadmeScript()
    {
        var lines = File.ReadAllLines(Path.Combine(Varnelo.Engine.Assets.Resources.root, "..", "..", "README.md"));
        int at = Array.FindIndex(lines, l => l.Contains("holds W on it long enough to order its upgrade", StringComparison.Ordinal));
        Assert.True(at >= 0, "the README no longer introduces its sample script");
        // Skips any text between the sentence and the first line indented by four spaces, then
        // stops at the first line without that indent, blank ones included.
        var block = lines.Skip(at + 1).SkipWhile(l => !l.StartsWith("    ", StringComparison.Ordinal))
            .TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal)).Select(l => l.Trim());
        return string.Join("\n", block) + "\n";
    }

    [Fact]
    public void The_readme_script_raises_the_flag_then_orders_the_taverns_upgrade()
    {
        string script = Path.Combine(_data, "tavern.txt");
        File.WriteAllText(script, ReadmeScript());

        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(2), "--headless", "--steps", "1500", "--seed", "1", "--data-dir", _data, "--input", script);

        Assert.True(r.exitCode == 0, r.stderr);
        // Every non-empty output line must read "key: value" with a key of its own; any other line
        // or a repeated key makes this throw.
        var summary = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(": ", 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.InRange(float.Parse(summary["cameraX"], System.Globalization.CultureInfo.InvariantCulture), 651, 749);
        Assert.Equal("BuildingTavern", summary["focus"]);
        // One upgrade press for the flag and one for the tavern, and none downward.
        Assert.Equal(("2", "0"), (summary["focusUp"], summary["focusDown"]));
        // The press was taken: the maid carried the order out, as the README says.
        Assert.Equal(("2", "2"), (summary["level:PlayerHouse"], summary["level:BuildingTavern"]));
    }
}
