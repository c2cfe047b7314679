/*
 * Tests the command line on two levels. OptionsTests calls Options.Parse and reads Options.Usage
 * inside the test process, which is quick enough for many rows. HeadlessProgramTests starts the
 * built program through ProgramRunner and checks exit codes, both output streams and the log in a
 * temporary data folder.
 */
using Varnelo.Desktop;

namespace Varnelo.Tests.Program;

public sealed class OptionsTests
{
    /// <summary>
    /// An empty second value marks a line that must be accepted; any other is a part of the
    /// expected message. Some rows sit on an edge: 4294967296 is one more than a 32-bit unsigned
    /// number can hold, NaN lies in no range, and an option's name is not taken as the value of the
    /// option before it.
    /// </summary>
    [Theory]
    [InlineData("--headless --steps 100", "")]
    [InlineData("--screenshot a.png", "")]
    [InlineData("--screenshot a.png --frames 3 --data-dir d --seed 42", "")]
    [InlineData("--contact-sheet s.png", "")]
    [InlineData("--check-assets --data-dir d", "")]
    [InlineData("--time-scale 2.5 --frames 10", "")]
    [InlineData("--headless --autoplay --steps 10 --seed 1", "")]
    [InlineData("--autoplay --time-scale 3", "")]
    [InlineData("--time-scale 9", "--time-scale needs a number from 0.1 to 5")]
    [InlineData("--time-scale NaN", "--time-scale needs a number from 0.1 to 5")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--headless", "--headless needs --steps N")]
    [InlineData("--steps 5", "--steps only works with --headless")]
    [InlineData("--headless --steps -3", "--steps needs a whole number")]
    [InlineData("--headless --steps 1e3", "--steps needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--seed 4294967296", "--seed needs a number")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    [InlineData("--headless --steps 5 --screenshot a.png", "needs the window")]
    [InlineData("--contact-sheet a.png --check-assets", "cannot be combined")]
    [InlineData("--contact-sheet a.png --headless --steps 1", "run on their own")]
    [InlineData("--check-assets --autoplay", "run on their own")]
    [InlineData("--tour shots --data-dir d", "")]
    [InlineData("--tour", "--tour needs a folder")]
    [InlineData("--tour shots --headless --steps 5", "--tour runs on its own")]
    [InlineData("--headless --steps 5 --platform local", "")]
    [InlineData("--platform remote", "--platform needs local or scripted")]
    public void Parse_accepts_valid_lines_and_names_the_fault_of_bad_ones(string line, string expectedError)
    {
        // The line is split at spaces, so a row cannot hold an argument that contains one.
        var o = Options.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string error);
        if (expectedError == "")
        {
            Assert.NotNull(o);
            Assert.Null(error);
        }
        else
        {
            // Parse gives either options or a message: a refused line must return null, not
            // options filled in halfway.
            Assert.Null(o);
            Assert.Contains(expectedError, error);
        }
    }

    [Fact]
    public void Help_names_the_options_with_their_defaults_and_the_exit_codes()
    {
        // The space after each name keeps a longer option that begins with the same letters from
        // counting as a match.
        foreach (var name in new[] { "--headless", "--steps", "--screenshot", "--frames", "--data-dir", "--contact-sheet",
                     "--check-assets", "--input", "--seed", "--time-scale", "--version", "--help" })
            Assert.Contains(name + " ", Options.Usage);
        Assert.Contains("(default 1)", Options.Usage);
        Assert.Contains("exit codes: 0", Options.Usage);
    }

    [Fact]
    public void A_screenshot_defaults_to_sixty_frames()
    {
        var o = Options.Parse(new[] { "--screenshot", "x.png" }, out _);
        Assert.Equal(60, o.frames);
    }
}

public sealed class HeadlessProgramTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder. Dispose deletes it without catching anything, so a failure to
    /// delete it is reported.
    /// </summary>
    private readonly string _data = ProgramRunner.TempDir();
    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void Headless_run_prints_the_steps_and_a_summary_on_stdout_and_writes_the_log()
    {
        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(2), "--headless", "--steps", "100", "--data-dir", _data);
        Assert.True(r.exitCode == 0, r.stderr);
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("steps: 100", lines[0]);
        // Each figure must appear exactly once as plain digits with an optional decimal point:
        // "maxStepMs: 1.25" passes, while "1,25", "-1" or "1E-05" does not.
        foreach (var key in new[] { "maxStepMs", "p99StepMs", "allocatedBytes", "pauseCountedBytes", "startStepMs" })
            Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, "^" + key + @": \d+(\.\d+)?$"));
        Assert.All(lines, l => Assert.Matches(@"^[^:\s]\S*: .*$", l));   // a key may hold a colon (level:<type>), never a space
        // The space after the version makes sure that the whole version matched and not just the
        // beginning of a longer one.
        string firstLog = File.ReadLines(Path.Combine(_data, "Varnelo.log")).First();
        Assert.Contains("Varnelo " + Varnelo.Engine.App.Application.version + " ", firstLog);
    }

    [Fact]
    public void Version_prints_the_build_version_and_exits_0()
    {
        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), "--version");
        Assert.Equal(0, r.exitCode);
        // The expected version comes from the engine loaded in the test process, so the program
        // and the tests have to be from the same build.
        Assert.Equal("Varnelo " + Varnelo.Engine.App.Application.version, r.stdout.Trim());
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", Varnelo.Engine.App.Application.version);
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--headless", "--steps", "many")]
    public void Bad_command_lines_exit_non_zero_with_one_line(params string[] args)
    {
        // No data folder is passed because both rows already fail while the arguments are parsed.
        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), args);
        Assert.NotEqual(0, r.exitCode);
        Assert.Equal("", r.stdout);
        var err = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(err);
        Assert.StartsWith("varnelo: ", err[0]);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("5 key D sideways", "expected 'key NAME down|up'")]
    public void A_bad_input_script_is_one_line_and_exit_2(string script, string expected)
    {
        string file = Path.Combine(_data, "script.txt");
        // The word "missing" is a marker: no file is written, so the path leads nowhere. Any other
        // value is the text of the script itself.
        if (script != "missing") File.WriteAllText(file, script);
        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), "--headless", "--steps", "1", "--input", file, "--data-dir", _data);
        Assert.Equal(2, r.exitCode);
        // Assert.Single returns the one element, so this checks both that there is a single line
        // and what it says.
        Assert.Contains(expected, Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_before_anything_runs()
    {
        // No folder can be made beneath a regular file, whatever the user's rights, so this fails
        // for root as well.
        string file = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(file, "x");
        var r = ProgramRunner.Run(null, TimeSpan.FromMinutes(1), "--headless", "--steps", "1", "--data-dir", Path.Combine(file, "sub"));
        Assert.Equal(2, r.exitCode);
        Assert.StartsWith("varnelo: data folder", Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // A run would have printed its step count here, so an empty stdout shows that none took
        // place.
        Assert.Equal("", r.stdout);
    }
}
