using System.Globalization;
using System.Text;

namespace Varnelo.Engine.App;

/// <summary>
/// The engine log: every line goes to the console and, once <see cref="OpenFile"/> has been called,
/// to the log file in the data folder. Sinks let tests and the headless summary read lines back.
/// Writing a line never throws: a full disk or a closed console loses log lines, never the game.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter _file;
    private static readonly List<Action<string>> Sinks = new();

    /// <summary>Console echo; off in tests and benchmarks that only want the sinks.</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Where the console echo goes (standard output unless a run keeps that for its own output).</summary>
    public static TextWriter ConsoleWriter { get; set; } = System.Console.Out;

    public static string FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try { _file?.Dispose(); }
            catch (Exception) { }
            _file = null;
            FilePath = null;
            try
            {
                // A pipe in the log's place would block the start until something reads it.
                if (RegularFile.IsPipe(path)) throw new IOException("it is a pipe, not a regular file");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Unbuffered below the writer: a line that fails to reach the disk must not wait in a buffer to fail again.
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 0)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e)
            {
                System.Console.Error.WriteLine($"log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); }
            catch (Exception) { /* the last buffered line could not be flushed; nothing to report it to */ }
            _file = null;
        }
    }

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string message) => Write("", message);
    public static void Warning(string message) => Write("warning: ", message);
    public static void Error(string message) => Write("error: ", message);

    /// <summary>
    /// A line of <paramref name="format"/> (parsed once by its caller) with up to three whole numbers.
    /// With no sink to hand a string to, it is formatted into a buffer the log keeps and written from
    /// there: a line a step writes (the night's raid at dusk) costs the game no allocation.
    /// </summary>
    public static void Info(CompositeFormat format, int a, int b = 0, int c = 0)
    {
        lock (Gate)
        {
            if (Sinks.Count > 0)
            {
                Write("", string.Format(CultureInfo.InvariantCulture, format, a, b, c));
                return;
            }
            int n;
            while (!TryFill(format, a, b, c, out n)) _line = new char[_line.Length * 2];
            Emit(new ReadOnlySpan<char>(_line, 0, n));
        }
    }

    private static char[] _line = new char[128];

    // Plain holes ({0} to {2}) are filled by hand: the runtime's composite formatting allocated a little
    // on some calls (seen once a day at dusk from the twelfth day on). Anything else goes through it.
    private static bool TryFill(CompositeFormat composite, int a, int b, int c, out int written)
    {
        string format = composite.Format;
        Span<char> line = _line;
        written = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char ch = format[i];
            if (ch == '{' && i + 2 < format.Length && format[i + 2] == '}' && format[i + 1] is >= '0' and <= '2')
            {
                int value = format[i + 1] == '0' ? a : format[i + 1] == '1' ? b : c;
                if (!value.TryFormat(line[written..], out int digits, default, CultureInfo.InvariantCulture)) return false;
                written += digits;
                i += 2;
            }
            else if (ch is '{' or '}')
                return line.TryWrite(CultureInfo.InvariantCulture, composite, out written, a, b, c);
            else
            {
                if (written >= line.Length) return false;
                line[written++] = ch;
            }
        }
        return true;
    }

    /// <summary>Lines the log file or the console could not take (a full disk, a closed pipe).</summary>
    public static long DroppedLines { get; private set; }

    private static void Write(string prefix, string message)
    {
        lock (Gate)
        {
            string line = prefix + message;
            Emit(line);
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](line);
        }
    }

    // The console and the file; the caller holds the gate.
    private static void Emit(ReadOnlySpan<char> line)
    {
        if (Console)
        {
            try { ConsoleWriter.WriteLine(line); }
            catch (Exception) { DroppedLines++; }
        }
        if (_file != null)
        {
            try { _file.WriteLine(line); }
            catch (Exception)
            {
                // The writer keeps what it could not flush and would fail again on every line; start
                // the next line from a clean buffer so a disk that frees up takes lines again.
                DroppedLines++;
                ResetFileBuffer();
            }
        }
    }

    private static void ResetFileBuffer()
    {
        try
        {
            var stream = _file.BaseStream;
            _file = new StreamWriter(stream, _file.Encoding, 1024, leaveOpen: false) { AutoFlush = true };
        }
        catch (Exception)
        {
            _file = null;
        }
    }
}
