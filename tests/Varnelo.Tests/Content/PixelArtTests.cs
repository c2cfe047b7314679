/*
 * Checks the pxt picture format from text to pixels: palette and transparency, frame placement in
 * a sheet, rejection of malformed input, and lookup on disk. The parser reports a problem through
 * Log and hands back an empty picture instead of throwing, so the tests read both the result and
 * the log. The constructor routes log entries into a list and Dispose detaches that sink; xUnit
 * builds a new instance for each test case, so the list starts empty.
 */
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Tests.Content;

public class PixelArtTests : IDisposable
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added.
    /// </summary>
    private readonly Action<string> _sink;

    public PixelArtTests()
    {
        _sink = _log.Add;
        Log.Console = false;
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    private const string TwoByTwo = """
        pxt 1
        # a comment line
        size 2 2
        color r #ff0000
        color k 0       # palette index: black
        color g #00ff0080
        frame 0 0
        r.
        kg
        """;

    [Fact]
    public void ParsesPaletteHexAndTransparencyWithRowZeroAtTheBottom()
    {
        Picture p = PixelArt.Parse(TwoByTwo, "t.pxt");
        Assert.Equal((2, 2), (p.Width, p.Height));
        Assert.Equal(Picture.Pack(255, 0, 0, 255), p.Rgba[0]);
        // Rgba runs from the top row, so index 1 is the '.' to the right of r, and a clear pixel
        // packs to 0.
        Assert.Equal(0u, p.Rgba[1]);
        // GetPixel counts from the bottom: the bottom row is "kg".
        Assert.Equal(new System.Numerics.Vector4(0, 0, 0, 1), p.GetPixel(0, 0));
        // The g at the right of the bottom row has alpha 0x80, which is 128 of 255.
        Assert.Equal(128 / 255f, p.GetPixel(1, 0).W, 4);
        Assert.Equal(1f, p.GetPixel(0, 1).X);
        Assert.Empty(_log);
    }

    [Fact]
    public void SheetPlacesFramesByAnimationRowAndFrame()
    {
        // Frames may come in any order: frame 0 1 precedes frame 0 0 here, and the numbers alone
        // decide the place. "rows 2 1" gives two animations of 2 and 1 frames, so 1x1 frames make
        // a sheet 2 wide and 2 high.
        const string text = """
            pxt 1
            size 1 1
            rows 2 1
            fps 12
            pivot 0.25 1
            color a #010203
            color b #040506
            color c #070809
            frame 0 1
            b
            frame 0 0
            a
            frame 1 0
            c
            """;
        PixelArtSheet s = PixelArt.ParseSheet(text, "s.pxt");
        Assert.Equal((2, 2), (s.Picture.Width, s.Picture.Height));
        Assert.Equal(new[] { 2, 1 }, s.FrameCounts);
        Assert.Equal((12, 0.25f, 1f), (s.Fps, s.PivotX, s.PivotY));
        Assert.Equal(Picture.Pack(4, 5, 6, 255), s.Frame(0, 1).Rgba[0]);
        Assert.Equal(Picture.Pack(7, 8, 9, 255), s.Frame(1, 0).Rgba[0]);
        Assert.Equal(0u, s.Picture.Rgba[3]); // row 1 has one frame; the rest of the sheet is clear
        Assert.Equal(0, s.Frame(1, 1).Width);
    }

    public static TheoryData<string, int, string> Malformed => new()
    {
        { "size 1 1\nframe 0 0\n.", 1, "header" },
        { "pxt 2\nsize 1 1", 1, "version" },
        { "pxt 1\nsize 2 1\ncolor q #12345\nframe 0 0\nqq", 3, "bad colour" },
        { "pxt 1\nsize 2 1\ncolor q 40\nframe 0 0\nqq", 3, "palette index" },
        { "pxt 1\nsize 2 2\nframe 0 0\n..\n...", 5, "3 characters wide" },
        { "pxt 1\nsize 2 1\nframe 0 0\n.z", 4, "'z'" },
        { "pxt 1\nsize 1 2\nframe 0 0\n.", 4, "ends after 1 of 2" },
        { "pxt 1\nsize 1 1\nrows 2\nframe 0 0\n.", 5, "frame 0 1 is missing" },
        { "pxt 1\nsize 1 1\nframe 0 0\n.\nframe 0 0\n.", 5, "twice" },
        { "pxt 1\nsize 1 1\nframe 0 3\n.", 3, "frame column" },
        { "pxt 1\nsize 1 1\nsparkle 3", 3, "unknown keyword" },
        { "pxt 1\nframe 0 0\n.", 2, "size" },
        { "pxt 1\nsize 1 1", 2, "no frames" },
        { "", 1, "header" },
        { "pxt 1\nsize 1 1\npivot 0.5 2\nframe 0 0\n.", 3, "pivot y" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFileLogsOneLineWithFileAndLineAndGivesEmptyPicture(string text, int line, string fragment)
    {
        Picture p = PixelArt.Parse(text, "bad.pxt");
        Assert.Equal((0, 0), (p.Width, p.Height));
        string entry = Assert.Single(_log);
        Assert.StartsWith($"error: bad.pxt:{line}: ", entry);
        Assert.Contains(fragment, entry);
    }

    private const string Noise = "\n #.0123456789abcdefgpxtsizerowscolorframe-\u00e9";

    [Fact]
    public void DamagedFilesNeverThrowAndLogAtMostOneLineEach()
    {
        var rng = new Random(20261223);
        string[] seeds = { TwoByTwo, "pxt 1\nsize 2 1\nrows 1 2\nfps 4\npivot 0.5 0\ncolor a 3\nframe 0 0\naa\nframe 1 0\n.a\nframe 1 1\na.\n" };
        for (int n = 0; n < 2000; n++)
        {
            char[] text = seeds[n % seeds.Length].ToCharArray();
            // Overwrites one to three characters at random places; the length stays the same, and
            // a pick may repeat a position or the old character.
            for (int k = rng.Next(1, 4); k > 0; k--)
                text[rng.Next(text.Length)] = Noise[rng.Next(Noise.Length)];
            _log.Clear();
            PixelArtSheet sheet = PixelArt.ParseSheet(new string(text), "fuzz.pxt");
            Assert.True(_log.Count <= 1);
            // A damaged text either parses to a filled sheet in silence or gives an empty one with
            // one entry.
            Assert.Equal(sheet.IsEmpty, _log.Count == 1);
            Assert.Equal(sheet.Picture.Width * sheet.Picture.Height, sheet.Picture.Rgba.Length);
        }
    }

    [Fact]
    public void LoadFindsTheFileWithoutItsExtensionAndReportsAMissingOne()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pxt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "酒馆.pxt"), TwoByTwo);
            Assert.Equal(2, PixelArt.Load(Path.Combine(dir, "酒馆")).Width);
            Assert.Empty(_log);

            Assert.Equal(0, PixelArt.Load(Path.Combine(dir, "absent")).Width);
            Assert.Contains("absent", Assert.Single(_log));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
