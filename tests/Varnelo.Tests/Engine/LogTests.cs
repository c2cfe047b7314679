using Varnelo.Engine.App;

namespace Varnelo.Tests.Engine;

public class LogTests
{
    [Fact]
    public void A_full_disk_drops_log_lines_and_the_game_goes_on()
    {
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            Log.OpenFile("/dev/full");               // every write fails with "no space left on device"
            Assert.Equal("/dev/full", Log.FilePath);
            long before = Log.DroppedLines;

            Log.Info("first");
            Log.Error("save file could not be written");
            Log.Warning(new string('x', 10000));

            Assert.Equal(3, Log.DroppedLines - before);
            Assert.Equal(3, lines.Count);            // the other sinks still hear every line
            Log.CloseFile();                         // nor does closing throw with a line unflushed
        }
        finally
        {
            Log.CloseFile();
            Log.Console = console;
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData("{0} {1}  {2}", "30 3  5")]
    [InlineData("raid {2} of {0}: {1}", "raid -7 of 12345678: 0")]
    [InlineData("{0:D3}/{1,4}|{2}", "030/   3|5")]   // a format or alignment: not a plain hole
    [InlineData("{{{0}}} {2}", "{30} 5")]
    public void A_line_of_numbers_reads_the_same_to_the_console_the_file_and_a_sink(string format, string expected)
    {
        // Padded past the log's first buffer, so it has to grow.
        string pad = new string('.', 200);
        var (a, b, c) = expected.StartsWith("raid") ? (12345678, 0, -7) : (30, 3, 5);
        string file = Path.Combine(Path.GetTempPath(), "varnelo-log-" + Guid.NewGuid().ToString("N") + ".txt");
        var console = new StringWriter();
        var (wasOn, wasWriter) = (Log.Console, Log.ConsoleWriter);
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        try
        {
            Log.Console = true;
            Log.ConsoleWriter = console;
            Log.OpenFile(file);
            var parsed = System.Text.CompositeFormat.Parse(format + pad);
            Log.Info(parsed, a, b, c);            // into the buffer, which grows once
            Log.Info(parsed, a, b, c);            // from the grown buffer
            Log.AddSink(sink);
            Log.Info(parsed, a, b, c);            // a sink takes a string
            Log.CloseFile();

            Assert.Equal(Enumerable.Repeat(expected + pad, 3), console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(Enumerable.Repeat(expected + pad, 3), File.ReadAllLines(file));
            Assert.Equal(new[] { expected + pad }, lines);
        }
        finally
        {
            Log.RemoveSink(sink);
            Log.CloseFile();
            (Log.Console, Log.ConsoleWriter) = (wasOn, wasWriter);
            File.Delete(file);
        }
    }
}
