/*
 * Runs the real sheet parser over each picture file below assets/Resources and fails if one loads
 * as empty or if anything reaches the log meanwhile.
 */
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Tests.Content;

public class ContentFilesTests
{
    internal static string ResourcesRoot()
    {
        // The test binary runs from a build folder, so the search climbs parent by parent until
        // one contains assets/Resources; the root's null Parent ends it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string r = Path.Combine(d.FullName, "assets", "Resources");
            if (Directory.Exists(r)) return r;
        }
        throw new DirectoryNotFoundException("assets/Resources not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryPictureFileParsesCleanly()
    {
        var errors = new List<string>();
        Action<string> sink = errors.Add;
        Log.Console = false;
        Log.AddSink(sink);
        try
        {
            string[] files = Directory.GetFiles(ResourcesRoot(), "*" + PixelArt.Extension, SearchOption.AllDirectories);
            Assert.NotEmpty(files);
            foreach (string f in files)
                Assert.False(PixelArt.LoadSheet(f).IsEmpty, f);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Empty(errors);
    }
}
