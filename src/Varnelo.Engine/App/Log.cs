namespace Varnelo.Engine.App;

/// <summary>
/// The engine log: every line goes to the console and, once <see cref="OpenFile"/> has been called,
/// to the log file in the data folder. Sinks let tests and the headless summary read lines back.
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
            _file?.Dispose();
            _file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
            _file?.Dispose();
            _file = null;
        }
    }

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string message) => Write("", message);
    public static void Warning(string message) => Write("warning: ", message);
    public static void Error(string message) => Write("error: ", message);

    private static void Write(string prefix, string message)
    {
        lock (Gate)
        {
            string line = prefix + message;
            if (Console) ConsoleWriter.WriteLine(line);
            _file?.WriteLine(line);
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](line);
        }
    }
}
