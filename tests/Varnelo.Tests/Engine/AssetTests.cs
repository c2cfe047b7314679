/*
 * Checks the asset readers against files made on the spot: PNG and WAV bytes put together field by
 * field, and a temporary resource folder with pictures, sheets, atlases and prefab templates.
 * Building the bytes by hand lets the tests reach formats, row filters and faults that a plain
 * encode and decode round trip might not. Readers are expected to return null with a reason for
 * bad input, not to throw. The resource root, prefab table, log sinks, active scene and summary
 * are static, so the fixtures that change them put them back or clear them in Dispose.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Engine;

public sealed class PngTests
{
    /// <summary>A PNG from raw scanlines (each starting with its filter byte) and optional extra chunks.</summary>
    private static byte[] Build(int w, int h, byte colorType, byte depth, byte[] scanlines, byte interlace = 0, params (string type, byte[] body)[] extra)
    {
        var ms = new MemoryStream();
        // The fixed eight-byte signature that every PNG starts with.
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] body)
        {
            // A chunk is length, type, body and checksum. The length counts the body alone, while
            // the checksum covers type and body, which is why those two are joined first.
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            ms.Write(len);
            var crcData = t.Concat(body).ToArray();
            ms.Write(crcData);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Png.Crc32(crcData));
            ms.Write(crc);
        }
        // Bytes 10 and 11, the compression and filter methods, stay zero, the only value PNG
        // defines for them.
        var hdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, w);
        BinaryPrimitives.WriteInt32BigEndian(hdr.AsSpan(4), h);
        hdr[8] = depth; hdr[9] = colorType; hdr[12] = interlace;
        Chunk("IHDR", hdr);
        // Extra chunks go before the pixel data because a palette and its transparency must be
        // known when the pixels are read; the caller's order is kept, so PLTE has to be passed
        // before tRNS.
        foreach (var (type, body) in extra) Chunk(type, body);
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that is when it writes its last
        // block and checksum; true leaves z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(scanlines);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    [Fact]
    public void Encode_then_decode_gives_the_same_pixels()
    {
        // A fixed seed gives the same picture on each run, so a failure can be repeated.
        var rng = new Random(7);
        var pic = new Picture(37, 11);
        // Random.Next yields only 31 bits, so the top bit is drawn separately; without it the
        // highest byte would never reach 128.
        for (int i = 0; i < pic.Rgba.Length; i++) pic.Rgba[i] = (uint)rng.Next() | ((uint)rng.Next(2) << 31);
        var back = Png.Decode(Png.Encode(pic), out string error);
        Assert.Null(error);
        Assert.Equal((37, 11), (back.Width, back.Height));
        Assert.Equal(pic.Rgba, back.Rgba);
    }

    [Fact]
    public void Decodes_palette_grey_and_filtered_rows()
    {
        // 2×2 palette picture at 2 bits with a transparent entry; second row uses the Up filter.
        var plte = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        // Two alpha values for three colours: entry 1 is transparent, and entry 2, which has none,
        // must come out opaque.
        var trns = new byte[] { 255, 0 };
        // Two pixels of 2 bits fill only the upper half of a row's byte: 0b0001_0000 is index 0,
        // then 1, and the low four bits are padding.
        var pal = Png.Decode(Build(2, 2, 3, 2, new byte[] { 0, 0b0001_0000, 2, 0b0111_0000 }, 0, ("PLTE", plte), ("tRNS", trns)), out _);
        Assert.Equal(Picture.Pack(255, 0, 0, 255), pal.Rgba[0]);
        Assert.Equal(Picture.Pack(0, 255, 0, 0), pal.Rgba[1]);
        Assert.Equal(Picture.Pack(0, 0, 255, 255), pal.Rgba[2]); // 0b0111_0000 + 0b0001_0000 above = indices 2, 0
        Assert.Equal(Picture.Pack(255, 0, 0, 255), pal.Rgba[3]);
        // 16-bit grey with the Sub filter: second pixel = first + delta.
        var grey = Png.Decode(Build(2, 1, 0, 16, new byte[] { 1, 0x80, 0x00, 0x10, 0x00 }), out _);
        // Of each 16-bit sample only the high byte is kept, so 0x8000 becomes 0x80.
        Assert.Equal(Picture.Pack(0x80, 0x80, 0x80, 255), grey.Rgba[0]);
        // Sub adds the sample before it, two bytes back at this depth: 0x80 + 0x10 = 0x90.
        Assert.Equal(Picture.Pack(0x90, 0x90, 0x90, 255), grey.Rgba[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes_to_the_original_pixels(byte filter)
    {
        // Colour type 2 at 8 bits has three bytes a pixel, and filters look back by that distance,
        // not by one byte.
        const int w = 5, h = 4, bpp = 3;
        var rng = new Random(filter + 11);
        var img = new byte[h, w * bpp];
        for (int y = 0; y < h; y++) for (int i = 0; i < w * bpp; i++) img[y, i] = (byte)rng.Next(256);
        // The Paeth predictor: whichever of left, above and upper left is nearest to a + b - c.
        // Ties go to a, then b, and the order matters: a = 10, b = 20, c = 20 gives p = 10 and
        // picks a.
        int P(int a, int b, int c) { int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c); return pa <= pb && pa <= pc ? a : pb <= pc ? b : c; }
        var raw = new List<byte>();
        for (int y = 0; y < h; y++)
        {
            raw.Add(filter);
            for (int i = 0; i < w * bpp; i++)
            {
                // Neighbours outside the picture count as zero, so the first pixel and the first
                // row exercise the edge cases of each filter.
                int a = i >= bpp ? img[y, i - bpp] : 0, b = y > 0 ? img[y - 1, i] : 0, c = i >= bpp && y > 0 ? img[y - 1, i - bpp] : 0;
                // The average is taken on ints, so the sum may pass 255 before it is halved: 200
                // and 100 give 150.
                int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => P(a, b, c) };
                // The cast wraps modulo 256, as the format requires: a value of 3 with a
                // prediction of 5 is stored as 254, and the decoder's addition wraps back to 3.
                raw.Add((byte)(img[y, i] - pred));
            }
        }
        var pic = Png.Decode(Build(w, h, 2, 8, raw.ToArray()), out string error);
        Assert.Null(error);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(Picture.Pack(img[y, x * 3], img[y, x * 3 + 1], img[y, x * 3 + 2], 255), pic.Rgba[y * w + x]);
    }

    [Fact]
    public void Decodes_interlaced_pictures()
    {
        // 3×3 grey 8-bit, Adam7: pass 1 = (0,0); pass 6 = (1,0); pass 4 = (2,0)… built from a known image.
        var img = new byte[,] { { 10, 20, 30 }, { 40, 50, 60 }, { 70, 80, 90 } };
        // First column, first row, column step and row step of the seven Adam7 passes.
        int[] sx = { 0, 4, 0, 2, 0, 1, 0 }, sy = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
        var raw = new List<byte>();
        for (int p = 0; p < 7; p++)
            for (int y = sy[p]; y < 3; y += dy[p])
            {
                var row = new List<byte>();
                for (int x = sx[p]; x < 3; x += dx[p]) row.Add(img[y, x]);
                // A pass with no pixels in a row writes nothing, not even a filter byte. Here pass
                // 2 starts at column 4 of a picture 3 wide, so a stray zero from it would shift
                // all later data.
                if (row.Count == 0) continue;
                raw.Add(0);
                raw.AddRange(row);
            }
        // The passes give 15 bytes: nine pixels plus six filter bytes, for one row each in passes
        // 1, 4, 5 and 7 and two in pass 6.
        var pic = Png.Decode(Build(3, 3, 0, 8, raw.ToArray(), 1), out string error);
        Assert.Null(error);
        // Only the low byte is compared; it holds red, which equals the grey value.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal((uint)img[y, x], pic.Rgba[y * 3 + x] & 0xFF);
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("crc")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("short-data")]
    [InlineData("bomb")]
    public void Broken_files_give_null_and_a_reason_never_a_throw(string fault)
    {
        var good = Png.Encode(new Picture(4, 4));
        // Byte 29 is the first of the header's checksum: 8 of signature, 4 of length, 4 of type
        // and 13 of body come before it. Cutting 20 bytes removes the 12-byte end chunk and 8
        // bytes of the chunk before it. The last case supplies 5 bytes, a single row, where a 4 ×
        // 4 grey picture needs 20. The bomb claims 16000 × 16000 × 8 bytes but carries one
        // compressed mebibyte of zeros.
        byte[] bad = fault switch
        {
            "signature" => good.Skip(1).ToArray(),
            "crc" => good.Select((b, i) => i == 29 ? (byte)(b ^ 0xFF) : b).ToArray(),
            "truncated" => good.Take(good.Length - 20).ToArray(),
            "huge" => Build(100000, 1, 0, 8, new byte[] { 0, 0 }),
            "bomb" => Build(16000, 16000, 6, 16, new byte[1 << 20]), // claims 2 GB of pixels from a tiny file
            _ => Build(4, 4, 0, 8, new byte[] { 0, 1, 2, 3, 4 }),
        };
        Assert.Null(Png.Decode(bad, out string error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

public sealed class WavTests
{
    /// <summary>
    /// Builds a WAV file with a free choice of format code, channels and sample size, so that both
    /// supported and unsupported kinds can be made.
    /// </summary>
    private static byte[] Riff(short format, short channels, int rate, short bits, byte[] data)
    {
        var b = new List<byte>();
        void I32(int v) { var t = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(t, v); b.AddRange(t); }
        void I16(short v) { var t = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(t, v); b.AddRange(t); }
        // The overall size is left at zero, so the tests pass only if the decoder does not rely on
        // it.
        b.AddRange("RIFF"u8.ToArray()); I32(0); b.AddRange("WAVE"u8.ToArray());
        b.AddRange("fmt "u8.ToArray()); I32(16); I16(format); I16(channels); I32(rate); I32(rate * channels * bits / 8); I16((short)(channels * bits / 8)); I16(bits);
        // The chunk states 3 bytes but takes up 4. A reader that skips just the stated size would
        // land one byte early and miss the data chunk.
        b.AddRange("LIST"u8.ToArray()); I32(3); b.AddRange(new byte[] { 1, 2, 3, 0 }); // odd chunk, padded
        b.AddRange("data"u8.ToArray()); I32(data.Length); b.AddRange(data);
        return b.ToArray();
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 becomes 127 × 256 = 32512. 24-bit samples keep
    /// their upper two bytes. Floats are scaled by 32767, so -1 gives -32767 and not -32768.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new short[] { -32768, 0, 32512 })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F }, new short[] { -32768, 32767 })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F }, new short[] { -32768, 32767 })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0x80, 0xBF }, new short[] { 32767, -32767 })]
    public void Sample_formats_become_16_bit(short format, short bits, byte[] data, short[] expected)
    {
        var clip = Wav.Decode(Riff(format, 1, 22050, bits, data), "t", out string error);
        Assert.Null(error);
        Assert.Equal(expected, clip.samples);
        Assert.Equal(22050, clip.sampleRate);
    }

    [Fact]
    public void Stereo_length_counts_frames_and_encode_round_trips()
    {
        // 8000 samples in two channels are 4000 frames, which last half a second at 8000 frames a
        // second.
        var clip = new AudioClip("s", new short[8000], 2, 8000);
        Assert.Equal(0.5f, clip.length, 3);
        var back = Wav.Decode(Wav.Encode(clip), "s", out _);
        // The sample count covers both channels together, so it stays 8000 after the round trip.
        Assert.Equal((2, 8000, 8000), (back.channels, back.sampleRate, back.samples.Length));
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("mp3")]
    [InlineData("no data")]
    public void Unusable_files_give_null_with_a_reason(string fault)
    {
        // The first 36 bytes are the 12-byte RIFF header and the 24-byte format chunk, so the last
        // case ends cleanly before any data chunk. The mp3 case is well formed and differs only in
        // its format code.
        byte[] bytes = fault switch
        {
            "not riff" => new byte[64],
            "mp3" => Riff(85, 1, 44100, 16, new byte[4]),
            _ => Riff(1, 1, 44100, 16, new byte[4]).Take(36).ToArray(),
        };
        Assert.Null(Wav.Decode(bytes, "t", out string error));
        Assert.NotNull(error);
    }
}

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test keeps cases from seeing one another's files, and the whole folder
    /// can be deleted at the end.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnelo-res-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose hands RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<string> _sink;
    private readonly Scene _scene = new("res");

    /// <summary>
    /// Lays out the files that the tests share: a 4 × 2 picture with its atlas, a frame sheet with
    /// one frame in row 0 and three in row 1, and a small text file. The atlas entry named bad
    /// starts at x = 3 and is 2 wide, so it ends at 5, past the picture's width of 4.
    /// </summary>
    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "图集"));
        var pic = new Picture(4, 2);
        for (int i = 0; i < 8; i++) pic.Rgba[i] = Picture.Pack((byte)(i * 10), 0, 0, 255);
        File.WriteAllBytes(Path.Combine(_dir, "图集", "数字.png"), Png.Encode(pic));
        File.WriteAllText(Path.Combine(_dir, "图集", "数字.atlas.json"),
            "{ \"sprites\": [ {\"name\":\"0\",\"rect\":[0,0,2,2]}, {\"name\":\"1\",\"rect\":[2,0,2,2],\"pivot\":[0,0]}, {\"name\":\"bad\",\"rect\":[3,0,2,2]} ] }");
        File.WriteAllText(Path.Combine(_dir, "walk.pxt"), "pxt 1\nsize 2 1\nrows 1 3\npivot 0.25 0.5\ncolor k 1\nframe 0 0\nk.\nframe 1 0\n.k\nframe 1 1\nkk\nframe 1 2\n..\n");
        File.WriteAllText(Path.Combine(_dir, "Values.json"), "[1,2]");
        Resources.SetRoot(_dir);
        _sink = _log.Add;
        Log.AddSink(_sink);
        Log.Console = false;
        Scene.Active = _scene;
    }

    /// <summary>
    /// Undoes the static changes so later tests start without this root, its prefabs or the log
    /// sink; the folder goes last, once the root no longer points at it.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.Console = true;
        _scene.Dispose();
        Resources.SetRoot(null);
        Resources.ClearPrefabs();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Atlas_sprites_are_cut_by_name_and_bad_rects_are_skipped_with_a_line()
    {
        var atlas = Resources.LoadAtlas("图集/数字");
        Assert.Equal(new[] { "0", "1" }, atlas.names);
        var one = atlas.GetSprite("1");
        // The pivot of 0 comes from the atlas file, which sets one for this sprite only.
        Assert.Equal((2, 0, 2, 2, 0f), (one.x, one.y, one.width, one.height, one.pivotX));
        Assert.Null(atlas.GetSprite("7"));
        Assert.Single(_log, l => l.Contains("'bad'") && l.Contains("outside"));
        // A second load returns the same object, so callers share one atlas.
        Assert.Same(atlas, Resources.LoadAtlas("图集/数字"));
    }

    [Fact]
    public void A_pxt_sheet_loads_as_an_animated_sprite_and_as_an_atlas_of_frames()
    {
        var s = Resources.LoadSprite("walk");
        Assert.Equal(new[] { 1, 3 }, s.sheet.framesPerRow);
        Assert.Equal((0.25f, 0.5f), (s.pivotX, s.pivotY));
        // Row 1 at 8 fps: frame = floor((time + offset) × 8) mod 3.
        s.FrameRect(1, 0, 0.25f, out int fx, out int fy, out _, out _);
        Assert.Equal((4, 1), (fx, fy)); // frame 2
        // The times add up to -0.125 s, or frame -1 at 8 fps, which must wrap to frame 2. A plain
        // C# remainder would leave -1. Frame 2 starts at x = 4 because frames are 2 wide.
        s.FrameRect(1, -0.25f, 0.125f, out fx, out _, out _, out _);
        Assert.Equal(4, fx); // one frame before the start is the row's last frame
        s.FrameRect(9, 0, 0, out _, out fy, out _, out _);
        Assert.Equal(1, fy); // rows past the last use the last
        // As an atlas the sheet is counted frame by frame: one from row 0 and three from row 1.
        Assert.Equal(4, Resources.LoadAtlas("walk").spriteCount);
    }

    [Fact]
    public void Missing_and_escaping_paths_give_null_and_are_reported_once()
    {
        // Asked for twice on purpose: the log check below accepts just one line for the name.
        Assert.Null(Resources.LoadPicture("nope"));
        Assert.Null(Resources.LoadPicture("nope"));
        // A path that climbs out of the root and an absolute one must both give null, whether or
        // not such a file exists.
        Assert.Null(Resources.LoadText("../outside"));
        Assert.Null(Resources.LoadText("/etc/passwd"));
        Assert.Null(Resources.LoadAudio("sound"));
        Assert.Single(_log, l => l.Contains("'nope'"));
        Assert.Contains(_log, l => l.Contains("'../outside'") && l.Contains("refused"));
        // The name is given without its extension, and a valid load still works after the failed
        // ones.
        Assert.Equal("[1,2]", Resources.LoadText("Values"));
    }

    [Fact]
    public void Instantiate_uses_a_registered_prefab_else_a_picture_under_a_sprite_child()
    {
        // No prefab is registered yet, so the sheet itself is used: an object with the path's name
        // and the sprite on a child.
        var o = Resources.Instantiate("walk");
        Assert.Equal("walk", o.name);
        Assert.Equal("Sprite", o.GetChild(0).name);
        Assert.Same(Resources.LoadSprite("walk"), o.GetChild(0).spriteDrawer.sprite);
        Assert.Null(Resources.Instantiate("nothing/here"));

        // Once registered, the factory takes precedence over the picture of the same name.
        Resources.RegisterPrefab("walk", sc => sc.CreateObject("custom"));
        Assert.Equal("custom", Resources.Instantiate("walk").name);
    }

    [Fact]
    public void Template_files_win_over_code_and_hand_their_sprite_to_the_child_drawer()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Prefabs", "Role"));
        File.WriteAllText(Path.Combine(_dir, "Prefabs", "Role", "RoleMaid.json"),
            "{\"name\": \"Role/RoleMaid\", \"sprite\": \"walk\", \"children\": [{\"name\": \"Sprite\", \"spriteDrawer\": true}]}");
        File.WriteAllText(Path.Combine(_dir, "Prefabs", "Weapon.json"),
            "{\"name\": \"Weapon\", \"sprite\": \"Rifle\", \"children\": [{\"name\": \"Sprite\", \"spriteDrawer\": true}]}");
        // The code prefab would be named "from code", so the name checked below tells which of the
        // two sources was used.
        Resources.RegisterPrefab("Role/RoleMaid", sc => sc.CreateObject("from code"));
        var maid = Resources.Instantiate("Role/RoleMaid");
        Assert.Equal("Role/RoleMaid", maid.name);
        // The root gets no drawer of its own when a child has one; otherwise the sprite would be
        // drawn twice.
        Assert.Null(maid.spriteDrawer);
        Assert.Same(Resources.LoadSprite("walk"), maid.GetChild(0).spriteDrawer.sprite);
        var gun = Resources.Instantiate("Weapon"); // an atlas name, not a path: the drawer waits for the game
        Assert.NotNull(gun.GetChild(0).spriteDrawer);
        Assert.Null(gun.GetChild(0).spriteDrawer.sprite);
        // A sprite name that cannot be resolved as a path must not be logged as missing.
        Assert.DoesNotContain(_log, l => l.Contains("Rifle"));
    }

    [Fact]
    public void Prefab_files_build_a_tree()
    {
        // Covers the other file form, a .prefab.json directly under the root, with a sprite,
        // position and active flag set on the children.
        File.WriteAllText(Path.Combine(_dir, "Role.prefab.json"),
            "{\"name\":\"Role\",\"children\":[{\"name\":\"Body\",\"sprite\":\"walk\",\"position\":[0,4],\"scale\":[2,2]},{\"name\":\"Hat\",\"active\":false}]}");
        var o = Resources.Instantiate("Role");
        Assert.Equal(2, o.childCount);
        var body = o.FindChild("Body");
        Assert.NotNull(body.spriteDrawer.sprite);
        Assert.Equal(4f, body.localPosition.Y);
        Assert.False(o.FindChild("Hat").activeSelf);
    }
}

public sealed class SummaryTests : IDisposable
{
    /// <summary>
    /// The summary is static, so entries left behind, the throwing one included, would show up in
    /// later collections.
    /// </summary>
    public void Dispose() => Summary.Clear();

    [Fact]
    public void Keys_keep_their_first_place_replace_their_provider_and_report_faults()
    {
        // Entries may already have been registered elsewhere, and the exact comparison below needs
        // an empty start.
        Summary.Clear();
        Summary.Add("entities", () => 3);
        Summary.Add("rate", () => 0.5f);
        // A provider that throws must cost only its own line: its message becomes the value and
        // the other entries are still collected.
        Summary.Add("broken", () => throw new InvalidOperationException("no store"));
        // Added last under an existing key: the value changes to 4, but the line stays first.
        Summary.Add("entities", () => 4);
        var lines = Summary.Collect().Select(kv => $"{kv.Key}: {kv.Value}").ToArray();
        Assert.Equal(new[] { "entities: 4", "rate: 0.5", "broken: error: no store" }, lines);
    }
}
