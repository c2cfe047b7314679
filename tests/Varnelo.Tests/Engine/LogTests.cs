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
}
