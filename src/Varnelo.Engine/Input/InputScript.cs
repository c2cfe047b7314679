/*
 * Replays timed input commands on top of the device's own input. Load reads a file and hands its
 * text to Parse, which returns either a complete script or null with an error naming the file and
 * line. Apply, given a frame number and the device state, runs the commands now due; these change
 * a lasting script state or act at once, and that state is then merged into the device frame. The
 * position in the list only moves forward, so an instance plays through once.
 */
using System.Globalization;
using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo.Engine.Input;

/// <summary>
/// Scripted input: a text file of timed commands merged into the device input, for repeatable runs
/// and demos. One command per line, "#" starts a comment, frames count from 0:
/// <code>
/// 10  key D down        # hold a key (names as in Key: A, D, W, S, Left, Space...)
/// 80  key D up
/// 90  mouse 200 150 down  # press at screen pixel (x, y), origin bottom-left
/// 95  mouse 260 150       # drag
/// 99  mouse up
/// 100 axis LeftX 0.5      # gamepad axis
/// 120 screenshot shot.png # save the window (window runs only)
/// 200 quit
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum Op { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp, Axis, Screenshot, Quit }

    /// <summary>
    /// Which fields matter depends on op: key for the key commands, point for MouseMove and
    /// MouseDown, axis and value for Axis, text for the screenshot path. The rest keep their
    /// defaults.
    /// </summary>
    public readonly struct Command
    {
        public readonly int frame;
        public readonly Op op;
        public readonly Key key;
        public readonly Vector2 point;
        public readonly int axis;
        public readonly float value;
        public readonly string text;

        public Command(int frame, Op op, Key key = Key.None, Vector2 point = default, int axis = 0, float value = 0, string text = null)
        {
            this.frame = frame;
            this.op = op;
            this.key = key;
            this.point = point;
            this.axis = axis;
            this.value = value;
            this.text = text;
        }
    }

    private readonly Command[] _commands;
    /// <summary>
    /// Index of the first command not yet run.
    /// </summary>
    private int _next;
    /// <summary>
    /// What the script is holding at the moment. It lasts between calls, so "10 key D down" and "80
    /// key D up" hold D for frames 10 to 79.
    /// </summary>
    private InputFrame _state;
    /// <summary>
    /// Set by the first mouse command and never cleared: from then on the script owns the mouse.
    /// </summary>
    private bool _drivesMouse;

    /// <summary>Called for each screenshot command with its path.</summary>
    public Action<string> onScreenshot;

    /// <summary>
    /// Private, so instances come only from Parse, which guarantees the ascending frame order that
    /// Apply relies on.
    /// </summary>
    private InputScript(Command[] commands) => _commands = commands;

    public IReadOnlyList<Command> commands => _commands;

    public static InputScript Load(string path, out string error)
    {
        // A folder, a pipe or a file of gigabytes is refused before a byte is read.
        string text = RegularFile.ReadText(path, RegularFile.MaxScriptBytes, out string why, followLinks: true);
        if (text == null)
        {
            error = $"input file '{path}' cannot be read: {why}";
            return null;
        }
        return Parse(text, path, out error);
    }

    /// <summary>
    /// Stops at the first bad line and returns null, so a script is never half loaded. Text with no
    /// commands gives a valid, empty script and a null error.
    /// </summary>
    public static InputScript Parse(string text, string fileName, out string error)
    {
        error = null;
        var list = new List<Command>();
        var lines = text.Split('\n');
        int lastFrame = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            // A '#' cuts the line wherever it stands, and words split on whitespace, so a
            // screenshot path can contain neither.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator means any whitespace, which also swallows the '\r' of Windows line
            // endings.
            var w = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"{fileName}:{n + 1}";
            // NumberStyles.None accepts digits only, so a sign is refused and frames cannot be
            // negative.
            if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                error = $"{where}: a command starts with its frame number, got '{w[0]}'";
                return null;
            }
            // Equal frames are allowed, and such commands run in file order.
            if (frame < lastFrame)
            {
                error = $"{where}: frame {frame} comes before frame {lastFrame}; keep commands in frame order";
                return null;
            }
            lastFrame = frame;
            if (w.Length < 2) { error = $"{where}: missing command after the frame number"; return null; }
            switch (w[1].ToLowerInvariant())
            {
                case "key":
                    // Enum.TryParse also accepts numbers, so IsDefined is needed to refuse values
                    // that are no key. Thus "1" fails, and the digit key is written D1. Key names
                    // ignore case, but "down" and "up" must be lower case.
                    if (w.Length != 4 || !Enum.TryParse(w[2], true, out Key k) || k == Key.None || !Enum.IsDefined(k)
                        || (w[3] != "down" && w[3] != "up"))
                    {
                        error = $"{where}: expected 'key NAME down|up'";
                        return null;
                    }
                    list.Add(new Command(frame, w[3] == "down" ? Op.KeyDown : Op.KeyUp, k));
                    break;
                case "mouse":
                    if (w.Length == 3 && w[2] == "up") { list.Add(new Command(frame, Op.MouseUp)); break; }
                    if ((w.Length == 4 || (w.Length == 5 && w[4] == "down"))
                        && TryFloat(w[2], out float x) && TryFloat(w[3], out float y))
                    {
                        list.Add(new Command(frame, w.Length == 5 ? Op.MouseDown : Op.MouseMove, point: new Vector2(x, y)));
                        break;
                    }
                    error = $"{where}: expected 'mouse X Y [down]' or 'mouse up'";
                    return null;
                case "axis":
                    // IsDefined keeps the axis within 0 to 5, since Apply uses it directly as an
                    // index into the axis values.
                    if (w.Length == 4 && Enum.TryParse(w[2], true, out GamepadAxis a) && Enum.IsDefined(a)
                        && TryFloat(w[3], out float v) && v >= -1 && v <= 1)
                    {
                        list.Add(new Command(frame, Op.Axis, axis: (int)a, value: v));
                        break;
                    }
                    error = $"{where}: expected 'axis LeftX|LeftY|RightX|RightY|LeftTrigger|RightTrigger VALUE' with VALUE in [-1, 1]";
                    return null;
                case "screenshot":
                    if (w.Length != 3) { error = $"{where}: expected 'screenshot PATH'"; return null; }
                    list.Add(new Command(frame, Op.Screenshot, text: w[2]));
                    break;
                case "quit":
                    list.Add(new Command(frame, Op.Quit));
                    break;
                default:
                    error = $"{where}: unknown command '{w[1]}' (key, mouse, axis, screenshot, quit)";
                    return null;
            }
        }
        return new InputScript(list.ToArray());
    }

    /// <summary>
    /// The invariant culture makes the decimal point a dot on every machine; the finite check
    /// refuses "NaN" and infinities, which would otherwise parse.
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Applies the commands due at <paramref name="frame"/> and merges the script's state into the device state.</summary>
    public void Apply(int frame, ref InputFrame device)
    {
        // Comparing with <= catches up on commands whose frame number was skipped. If a key's down
        // and up both fall due in one call, only the final "up" reaches the device state.
        while (_next < _commands.Length && _commands[_next].frame <= frame)
        {
            var c = _commands[_next++];
            switch (c.op)
            {
                case Op.KeyDown: _state.SetKey(c.key, true); break;
                case Op.KeyUp: _state.SetKey(c.key, false); break;
                case Op.MouseMove: _state.mouse = c.point; _drivesMouse = true; break;
                case Op.MouseDown: _state.mouse = c.point; _state.mouseDown = true; _drivesMouse = true; break;
                case Op.MouseUp: _state.mouseDown = false; _drivesMouse = true; break;
                case Op.Axis: _state.axes[c.axis] = c.value; break;
                case Op.Screenshot: onScreenshot?.Invoke(c.text); break;
                case Op.Quit: Log.Info($"input script: quit at frame {frame}"); Application.Quit(); break;
            }
        }
        // Keys are combined with OR: the script can press a key but cannot release one held on the
        // device.
        for (int i = 0; i < 512; i++) device.keys[i] |= _state.keys[i];
        // A non-zero script axis overrides the device, while setting it to 0 hands the axis back.
        for (int i = 0; i < 6; i++)
            if (_state.axes[i] != 0) device.axes[i] = _state.axes[i];
        // Unlike keys, the mouse position and button are replaced outright, even after "mouse up";
        // the wheel stays the device's.
        if (_drivesMouse)
        {
            device.mouse = _state.mouse;
            device.mouseDown = _state.mouseDown;
            device.mouseInWindow = true;
        }
    }
}
