/*
 * Runs the content check and the contact sheet on real files. One test expects the committed
 * resources to be complete; another builds a small broken resource tree in the temp folder and
 * looks for a message on each planted or absent piece. The sheet is saved as a PNG, read back, and
 * its legend checked beside it.
 */
using Varnelo.Content;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Tests.Content;

public class AssetCheckTests
{
    [Fact]
    public void CommittedContentIsComplete()
    {
        Log.Console = false;
        AssetCheck check = AssetCheck.Run(ContentFilesTests.ResourcesRoot());
        Assert.Empty(check.Missing);
        // A floor on the count, so an empty `Missing` list cannot come from a run that looked at
        // hardly any pictures.
        Assert.True(check.Pictures > 300);
    }

    [Fact]
    public void ReportsAbsentBrokenAndUnplayableContent()
    {
        Log.Console = false;
        // The random part of the name keeps test runs going on at the same time out of each
        // other's folders.
        string root = Path.Combine(Path.GetTempPath(), "assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Looks"));
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            Directory.CreateDirectory(Path.Combine(root, "Data"));
            File.WriteAllText(Path.Combine(root, "Looks", "10001.pxt"), "pxt 1\nsize 2 1\nframe 0 0\n.\n");
            File.WriteAllText(Path.Combine(root, "Sounds", "93001.wav"), "not a wave file at all, just text padding it out");
            // Look 10001 points to a picture that does not exist, and 10002 has no entry at all,
            // which gives two different messages. Movement.json and Sky.json are left out on
            // purpose.
            File.WriteAllText(Path.Combine(root, "Data", "PixelMaps.json"), "[{\"pixelType\": 10001, \"picture\": \"Looks/gone\"}]");

            List<string> missing = AssetCheck.Run(root).Missing;

            Assert.Contains(missing, m => m.Contains("look 10002") && m.Contains("no picture"));
            Assert.Contains(missing, m => m.StartsWith("bad file: ") && m.Contains("10001.pxt:4"));
            Assert.Contains(missing, m => m.Contains("93001.wav is not a PCM WAV"));
            Assert.Contains(missing, m => m.Contains("\"Looks/gone\", which does not exist"));
            Assert.Contains(missing, m => m.Contains("Data/Movement.json") && m.Contains("not found"));
            Assert.Contains(missing, m => m.Contains("object template: \"特效\""));
            Assert.Contains(missing, m => m.Contains("Data/Sky.json") && m.Contains("not found"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ContactSheetIsAReadablePngWithALegendForNonAsciiNames()
    {
        Log.Console = false;
        string file = Path.Combine(Path.GetTempPath(), "sheet-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.True(ContactSheet.FromResources(ContentFilesTests.ResourcesRoot()).Save(file));
            Picture p = Png.Load(file);
            Assert.True(p.Width > 0 && p.Height > 0);
            Assert.Contains("#1 ", File.ReadAllText(file + ".legend.txt"));
        }
        finally
        {
            File.Delete(file);
            // File.Delete does not throw when the file is absent, so a save that failed before
            // writing the legend still shows its own error.
            File.Delete(file + ".legend.txt");
        }
    }
}
