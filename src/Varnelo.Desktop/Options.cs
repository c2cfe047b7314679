/*
 * Turns the command line into one Options object, or into null and a one-line error that
 * Program.Main prints before it exits with 2. Parse works in two stages: a loop reads the
 * arguments left to right into the fields, then a run of checks refuses combinations that cannot
 * work together. Those checks, and later Program, tell a missing option from a given one by its
 * default (-1, null or false), so the defaults carry meaning. Nothing here touches files or starts
 * the game; paths are only recorded.
 */
using System.Globalization;

namespace Varnelo.Desktop;

/// <summary>The command line, parsed. <see cref="Parse"/> gives an error line instead of throwing.</summary>
public sealed class Options
{
    public bool headless;
    /// <summary>
    /// -1 means not given. Zero is a valid request, so the checks in Parse test for a negative
    /// value rather than for 0.
    /// </summary>
    public long steps = -1;
    public string screenshot;
    /// <summary>
    /// -1 means not given, and RunWindow hands it to the loop as it is. Any value from 0 up also
    /// makes RunWindow choose the scripted platform when --platform is absent.
    /// </summary>
    public int frames = -1;
    /// <summary>
    /// Null leaves the folder to the application's default path; Main exits with 2 if there is no
    /// such default.
    /// </summary>
    public string dataDir;
    public string contactSheet;
    public bool checkAssets;
    public string inputFile;
    public string tourDir;
    /// <summary>
    /// Nullable so that 0 stays a usable seed, distinct from no seed at all.
    /// </summary>
    public uint? seed;
    public float timeScale = 1f;
    /// <summary>"local" or "scripted"; null = local in the window, scripted headless.</summary>
    public string platform;
    public bool help;
    public bool autoplay;

    public bool version;

    // Every option with its default, and what the exit code means: scripts and launchers rely on both.
    public const string Usage =
        "usage: Varnelo [options]\n" +
        "  --headless --steps N     run N fixed steps (50 per game second) without a window, print a summary, exit\n" +
        "  --screenshot PATH        save a PNG of the window after --frames N frames, exit\n" +
        "  --frames N               run N frames in the window, then exit (default: run until closed; 60 with --screenshot)\n" +
        "  --data-dir DIR           folder for saves and the log (default: %APPDATA%\\Varnelo on Windows,\n" +
        "                           ~/Library/Application Support/Varnelo on macOS, else $XDG_DATA_HOME/Varnelo\n" +
        "                           or ~/.local/share/Varnelo)\n" +
        "  --contact-sheet PATH     render every look into one labelled PNG, exit\n" +
        "  --tour DIR               stage each reviewed feature in a realm of its own, save one captioned PNG each to DIR, exit\n" +
        "  --check-assets           list missing content, exit 1 if any is missing\n" +
        "  --input FILE             play scripted input from FILE (default: none)\n" +
        "  --autoplay               let the autoplayer play (headless, or in the window as a demo)\n" +
        "  --seed N                 seed the game's random generators, 0 to 4294967295 (default: from the clock)\n" +
        "  --time-scale X           run the game X times as fast, 0.1 to 5 (default 1)\n" +
        "  --platform local|scripted  account and rewarded videos: local (a login screen, the offering card;\n" +
        "                           the default when a person plays) or scripted (logged in, videos watched at once;\n" +
        "                           the default with --headless, --input, --autoplay, --frames, --screenshot)\n" +
        "  --version                print the version, exit\n" +
        "  --help                   show this text, exit\n" +
        "exit codes: 0 done; 1 the game could not run (no window, already running, missing content, a fatal error);\n" +
        "            2 a bad command line (one line on stderr starting 'varnelo:')";

    /// <summary>
    /// Returns null exactly when error is set, so callers may test either one. A repeated option is
    /// not refused: the last value wins.
    /// </summary>
    public static Options Parse(string[] args, out string error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it again as
            // an option. It gives null, leaving i alone, at the end of the line or before another
            // "--" word: in "--steps --headless" the steps value is missing. A single dash is let
            // through, so "-5" reaches the number check and is quoted in its error.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--check-assets": o.checkAssets = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--help" or "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--steps":
                {
                    var v = Value();
                    // NumberStyles.None takes plain digits only: "-5", "1,000" and "1e3" all fail,
                    // whatever the machine's culture. A failed TryParse leaves 0 in the field,
                    // which does not matter because the object is then dropped.
                    if (v == null || !long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.steps) || o.steps < 0)
                        return Fail(out error, $"--steps needs a whole number of steps, got '{v ?? ""}'");
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.frames) || o.frames < 1)
                        return Fail(out error, $"--frames needs a whole number of frames (1 or more), got '{v ?? ""}'");
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Parsed into a local because the nullable field cannot be the out argument. A
                    // value above the uint range fails the parse instead of wrapping round.
                    if (v == null || !uint.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                        return Fail(out error, $"--seed needs a number from 0 to 4294967295, got '{v ?? ""}'");
                    o.seed = s;
                    break;
                }
                case "--time-scale":
                {
                    var v = Value();
                    // The range test is written as a negated "inside" so that NaN, which the parse
                    // accepts, is refused: each comparison with NaN is false. The invariant
                    // culture means "1.5" works everywhere and "1,5" nowhere.
                    if (v == null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.timeScale)
                        || !(o.timeScale >= 0.1f && o.timeScale <= 5f))
                        return Fail(out error, $"--time-scale needs a number from 0.1 to 5, got '{v ?? ""}'");
                    break;
                }
                case "--platform":
                {
                    var v = Value();
                    // A missing value is null, which also fails this pattern. The match is
                    // case-sensitive, so "Local" is refused.
                    if (v is not ("local" or "scripted")) return Fail(out error, $"--platform needs local or scripted, got '{v ?? ""}'");
                    o.platform = v;
                    break;
                }
                case "--screenshot":
                    if ((o.screenshot = Value()) == null) return Fail(out error, "--screenshot needs a file path");
                    break;
                case "--data-dir":
                    if ((o.dataDir = Value()) == null) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--contact-sheet":
                    if ((o.contactSheet = Value()) == null) return Fail(out error, "--contact-sheet needs a file path");
                    break;
                case "--tour":
                    if ((o.tourDir = Value()) == null) return Fail(out error, "--tour needs a folder");
                    break;
                case "--input":
                    if ((o.inputFile = Value()) == null) return Fail(out error, "--input needs a file path");
                    break;
                default:
                    // The leading dash separates a mistyped option from a stray word: "--step" is
                    // an unknown option, while the 6 in "--steps 5 6" is an unexpected argument.
                    return Fail(out error, a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)");
            }
        }
        // Help and version skip the combination checks, so "--headless --help" works without
        // --steps. A bad argument anywhere has already failed in the loop above.
        if (o.help || o.version) return o;
        // A headless run has no window to close, so it must be told its length; 0 steps is
        // accepted.
        if (o.headless && o.steps < 0) return Fail(out error, "--headless needs --steps N");
        if (!o.headless && o.steps >= 0) return Fail(out error, "--steps only works with --headless");
        if (o.headless && o.screenshot != null) return Fail(out error, "--screenshot needs the window; drop --headless");
        if (o.headless && o.frames >= 0) return Fail(out error, "--frames needs the window; drop --headless");
        // Main would run only the contact sheet if both were given, so the pair is refused rather
        // than half done.
        int tools = (o.contactSheet != null ? 1 : 0) + (o.checkAssets ? 1 : 0);
        if (tools > 1) return Fail(out error, "--contact-sheet and --check-assets cannot be combined");
        if (tools == 1 && (o.headless || o.screenshot != null || o.frames >= 0 || o.autoplay))
            return Fail(out error, "--contact-sheet and --check-assets run on their own");
        // Options outside this list, such as --time-scale or --seed, pass without an error.
        if (o.tourDir != null && (o.headless || tools > 0 || o.screenshot != null || o.frames >= 0 || o.autoplay || o.inputFile != null))
            return Fail(out error, "--tour runs on its own in the window");
        // Without a frame count the window would run until closed before the picture is taken. An
        // explicit --frames is kept.
        if (o.screenshot != null && o.frames < 0) o.frames = 60;
        return o;
    }

    /// <summary>
    /// Typed to return Options, though the result is null, so that a check can set the error and
    /// leave Parse in a single return statement.
    /// </summary>
    private static Options Fail(out string error, string message)
    {
        error = message;
        return null;
    }
}
