/*
 * Decoding turns PNG bytes into a Picture, and encoding turns a Picture back into PNG bytes. Load
 * reads a file and hands it to Decode, which runs DecodeCore and turns corrupt-data exceptions
 * into an error text. DecodeCore collects the chunks, checks the header values, inflates the image
 * data, then calls Unfilter to rebuild the rows and Expand to place them as packed pixels, once
 * for a plain picture or once per non-empty interlace pass. Save goes the other way through Encode
 * and WriteChunk. Both directions share Signature and Crc32, whose lookup table is built at type
 * initialisation and not changed afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Varnelo.Engine.App;

namespace Varnelo.Engine.Assets;

/// <summary>
/// PNG reading and writing on System.IO.Compression alone, so pictures load and screenshots save
/// without a window or native library. Reads every standard colour type and bit depth, with and
/// without interlacing; writes 8-bit RGBA.
/// </summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Loads a PNG file; null (and one log line naming the file) when it is missing or malformed.</summary>
    public static Picture Load(string path)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAsset(path); }
        catch (Exception e)
        {
            Log.Error($"picture {path} cannot be read: {e.Message}");
            return null;
        }
        // Decode reports through its error text instead of logging, so the file name is added to
        // the message here.
        var pic = Decode(bytes, out string error);
        if (pic == null) Log.Error($"picture {path} is not a usable PNG: {error}");
        return pic;
    }

    /// <summary>
    /// DecodeCore leans on range checks inside spans, arrays and the inflater rather than testing
    /// every read, so the exceptions those raise on malformed input become null plus an error text.
    /// ArgumentException also covers the out-of-range error thrown by a bad slice. Exceptions
    /// outside the filter still reach the caller.
    /// </summary>
    public static Picture Decode(ReadOnlySpan<byte> data, out string error)
    {
        try { return DecodeCore(data, out error); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            error = "corrupt data (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Both limits apply: 16384 x 1024 is exactly 1 &lt;&lt; 24 pixels and passes, while 16384 x
    /// 1025 is refused. They also keep the later int products for pixel and row buffers within
    /// range.
    /// </summary>
    private const int MaxSide = 16384;
    private const long MaxPixels = 1L << 24; // 16 M pixels (4096 × 4096, a 4K screenshot fits)

    private static Picture DecodeCore(ReadOnlySpan<byte> data, out string error)
    {
        error = null;
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "no PNG signature"; return null; }
        int pos = 8;
        int width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[] palette = null, paletteAlpha = null;
        int[] trns = null;
        var idat = new MemoryStream();
        bool haveHeader = false, haveEnd = false;
        // A chunk needs at least 8 bytes for its length and type. A shorter remainder ends the
        // loop, and the missing end chunk is then reported below.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // A chunk takes 12 bytes besides its body: length, type and checksum, 4 each. The long
            // constant keeps the sum from overflowing when len is close to int.MaxValue.
            if (len < 0 || pos + 12L + len > data.Length) { error = "chunk runs past the end of the file"; return null; }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            // The checksum covers type and body but not the length field, hence 4 + len bytes
            // starting at the type.
            if (Crc32(data.Slice(pos + 4, 4 + len)) != crc) { error = $"bad checksum in chunk {System.Text.Encoding.ASCII.GetString(type)}"; return null; }
            // Moving on before the type is examined lets unknown chunks be skipped without a
            // branch of their own. For a header at 8 with 13 body bytes, pos becomes 33.
            pos += 12 + len;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) { error = "short header"; return null; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                interlace = body[12];
                if (body[10] != 0 || body[11] != 0 || interlace > 1) { error = "unknown compression, filter or interlace method"; return null; }
                haveHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The meaning of this chunk depends on the colour type already read from the
                // header: alpha values by palette index for type 3, or one grey or RGB sample
                // value to treat as transparent for types 0 and 2. For other types it is ignored.
                if (colorType == 3) paletteAlpha = body.ToArray();
                else if (colorType == 0 && len >= 2) trns = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(body) };
                else if (colorType == 2 && len >= 6)
                    trns = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..]) };
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { haveEnd = true; break; }
        }
        if (!haveHeader) { error = "no header chunk"; return null; }
        if (!haveEnd) { error = "file is cut short"; return null; }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        { error = $"size {width}x{height} is out of range"; return null; }
        // Samples stored per pixel. A palette pixel holds one index, and 0 marks an unknown colour
        // type, refused below.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => channels != 0 && depth is 8 or 16,
        };
        if (channels == 0 || !depthOk) { error = $"colour type {colorType} with depth {depth} is not valid"; return null; }
        if (colorType == 3 && palette == null) { error = "palette picture without a palette"; return null; }

        // Writing the chunks left the position at the end, and the inflater reads from the current
        // position.
        idat.Position = 0;
        // Read no more than the picture can use, so a small file cannot inflate into gigabytes.
        long expected = 0;
        // Rows are padded to whole bytes and preceded by one filter byte. A 10 x 4 picture at 1
        // bit per pixel needs (10 + 7) / 8 = 2 bytes per row, so 2 * 4 + 4 = 12.
        if (interlace == 0) expected = ((long)width * channels * depth + 7) / 8 * height + height;
        else
        {
            // Start offsets and steps of the seven interlace passes. They must agree with the
            // tables used for placing pixels below, or the expected size will not match what
            // Unfilter consumes.
            ReadOnlySpan<int> px = stackalloc[] { 0, 4, 0, 2, 0, 1, 0 }, py = stackalloc[] { 0, 0, 4, 0, 2, 0, 1 };
            ReadOnlySpan<int> qx = stackalloc[] { 8, 8, 4, 4, 2, 2, 1 }, qy = stackalloc[] { 8, 8, 8, 4, 4, 2, 2 };
            for (int p = 0; p < 7; p++)
            {
                long pw = (width - px[p] + qx[p] - 1) / qx[p], ph = (height - py[p] + qy[p] - 1) / qy[p];
                // A pass without columns or rows stores nothing, not even filter bytes. With width
                // 1, the second pass has (1 - 4 + 8 - 1) / 8 = 0 columns.
                if (pw > 0 && ph > 0) expected += (pw * channels * depth + 7) / 8 * ph + ph;
            }
        }
        byte[] raw;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        using (var inflated = new MemoryStream())
        {
            // Grow with the data actually inflated, never past what the picture can use.
            var chunk = new byte[64 * 1024];
            while (inflated.Length < expected)
            {
                int n = z.Read(chunk, 0, (int)Math.Min(chunk.Length, expected - inflated.Length));
                // A read may return fewer bytes than asked for, so zero is the sign that the
                // stream has ended.
                if (n == 0) break;
                inflated.Write(chunk, 0, n);
            }
            if (inflated.Length < expected) { error = "image data is too short"; return null; }
            raw = inflated.ToArray();
        }

        var pixels = new uint[width * height];
        // Filters work on bytes, so pixels smaller than a byte use a distance of 1: 1-bit grey
        // gives 1 / 8 = 0, raised to 1, while 16-bit RGB gives 6.
        int bpp = Math.Max(1, channels * depth / 8); // bytes per complete pixel for filtering
        // Unfilter advances this by reference, so successive passes continue where the previous
        // one stopped.
        int offset = 0;
        if (interlace == 0)
        {
            if (!Unfilter(raw, ref offset, width, height, channels, depth, bpp, out var rows)) { error = "image data is too short"; return null; }
            Expand(rows, width, height, channels, depth, colorType, palette, paletteAlpha, trns, pixels, 0, 0, 1, 1, width);
        }
        else
        {
            ReadOnlySpan<int> sx = stackalloc[] { 0, 4, 0, 2, 0, 1, 0 }, sy = stackalloc[] { 0, 0, 4, 0, 2, 0, 1 };
            ReadOnlySpan<int> dx = stackalloc[] { 8, 8, 4, 4, 2, 2, 1 }, dy = stackalloc[] { 8, 8, 8, 4, 4, 2, 2 };
            for (int p = 0; p < 7; p++)
            {
                int pw = (width - sx[p] + dx[p] - 1) / dx[p];
                int ph = (height - sy[p] + dy[p] - 1) / dy[p];
                if (pw <= 0 || ph <= 0) continue;
                if (!Unfilter(raw, ref offset, pw, ph, channels, depth, bpp, out var rows)) { error = "image data is too short"; return null; }
                Expand(rows, pw, ph, channels, depth, colorType, palette, paletteAlpha, trns, pixels, sx[p], sy[p], dx[p], dy[p], width);
            }
        }
        return new Picture(width, height, pixels);
    }

    /// <summary>
    /// Reverses the row filters for one picture or pass. Input rows carry a leading filter byte;
    /// the output holds the same rows without it, packed at stride bytes apart. When raw is too
    /// short it returns false with rows null and offset unmoved.
    /// </summary>
    private static bool Unfilter(byte[] raw, ref int offset, int w, int h, int channels, int depth, int bpp, out byte[] rows)
    {
        int stride = (int)(((long)w * channels * depth + 7) / 8);
        rows = null;
        if (offset + (long)(stride + 1) * h > raw.Length) return false;
        rows = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[offset++];
            var cur = rows.AsSpan(y * stride, stride);
            var src = raw.AsSpan(offset, stride);
            // Prediction uses the row above after it has been rebuilt, so rows must be processed
            // top to bottom. The first row of a pass has no row above, and its missing neighbours
            // count as zero.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
            bool hasUp = y > 0;
            // One loop per filter type: the filter is fixed for the whole row.
            switch (filter)
            {
                case 0:
                    src.CopyTo(cur);
                    break;
                case 1:
                    // Ascending order matters, since the left neighbour must already be rebuilt.
                    // Sums wrap at 256: 200 + 100 is stored as 44.
                    for (int i = 0; i < stride; i++) cur[i] = (byte)(src[i] + (i >= bpp ? cur[i - bpp] : 0));
                    break;
                case 2:
                    if (hasUp) for (int i = 0; i < stride; i++) cur[i] = (byte)(src[i] + up[i]);
                    else src.CopyTo(cur);
                    break;
                case 3:
                    // The two neighbours are added as ints before halving, so 255 and 255 average
                    // to 255 instead of wrapping first.
                    for (int i = 0; i < stride; i++)
                        cur[i] = (byte)(src[i] + (((i >= bpp ? cur[i - bpp] : 0) + (hasUp ? up[i] : 0)) >> 1));
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = hasUp ? up[i] : 0;
                        int c = i >= bpp && hasUp ? up[i - bpp] : 0;
                        cur[i] = (byte)(src[i] + Paeth(a, b, c));
                    }
                    break;
                default:
                    throw new InvalidDataException($"row filter {filter}");
            }
            offset += stride;
        }
        return true;
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) lies nearest to a + b - c. Ties go
    /// to a, then b, and that order must hold for decoding to match the encoder. With a = 12, b =
    /// 6, c = 10 the estimate is 8, the distances are 4, 2, 2, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes a w x h block of unfiltered samples into the full picture, putting block pixel (x, y)
    /// at (x0 + x * dx, y0 + y * dy). A plain picture uses offset 0 and step 1. The stride formula
    /// must stay the same as in Unfilter.
    /// </summary>
    private static void Expand(byte[] rows, int w, int h, int channels, int depth, int colorType, byte[] palette,
        byte[] paletteAlpha, int[] trns, uint[] dst, int x0, int y0, int dx, int dy, int fullWidth)
    {
        int stride = (int)(((long)w * channels * depth + 7) / 8);
        // RGB with a transparent colour is left to the general path, because its pixels must be
        // compared with trns.
        if (depth == 8 && (colorType == 6 || (colorType == 2 && trns == null)))
        {
            // The usual case (8-bit RGB or RGBA) without the general per-sample path.
            for (int y = 0; y < h; y++)
            {
                int row = y * stride, o = (y0 + y * dy) * fullWidth + x0;
                for (int x = 0; x < w; x++, o += dx)
                {
                    int i = row + x * channels;
                    byte a = colorType == 6 ? rows[i + 3] : (byte)255;
                    dst[o] = Picture.Pack(rows[i], rows[i + 1], rows[i + 2], a);
                }
            }
            return;
        }
        int maxVal = (1 << Math.Min(depth, 16)) - 1;
        for (int y = 0; y < h; y++)
        {
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                // Returns the unscaled sample. Depths below 8 pack samples from the high bits
                // down: at depth 2, sample 5 starts at bit 10, so it is in byte 1 with shift 8 - 2
                // - 2 = 4.
                int Sample(int ch)
                {
                    int idx = x * channels + ch;
                    if (depth == 16) return (rows[row + idx * 2] << 8) | rows[row + idx * 2 + 1];
                    if (depth == 8) return rows[row + idx];
                    int bit = idx * depth;
                    int shift = 8 - depth - (bit & 7);
                    return (rows[row + (bit >> 3)] >> shift) & maxVal;
                }
                // 16-bit samples keep their high byte; small depths are stretched so the maximum
                // becomes 255. At depth 2, value 2 gives 2 * 255 / 3 = 170.
                byte To8(int v) => depth == 16 ? (byte)(v >> 8) : depth == 8 ? (byte)v : (byte)(v * 255 / maxVal);
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0:
                    {
                        int v = Sample(0);
                        r = g = b = To8(v);
                        // The comparison uses the raw sample, since different 16-bit values can
                        // share the same high byte.
                        if (trns != null && v == trns[0]) a = 0;
                        break;
                    }
                    case 2:
                    {
                        int vr = Sample(0), vg = Sample(1), vb = Sample(2);
                        r = To8(vr); g = To8(vg); b = To8(vb);
                        if (trns != null && vr == trns[0] && vg == trns[1] && vb == trns[2]) a = 0;
                        break;
                    }
                    case 3:
                    {
                        int i = Sample(0);
                        // An index beyond the palette gives black instead of failing, and one
                        // beyond the alpha table stays opaque.
                        if (i * 3 + 2 < palette.Length) { r = palette[i * 3]; g = palette[i * 3 + 1]; b = palette[i * 3 + 2]; }
                        else r = g = b = 0;
                        if (paletteAlpha != null && i < paletteAlpha.Length) a = paletteAlpha[i];
                        break;
                    }
                    case 4:
                        r = g = b = To8(Sample(0));
                        a = To8(Sample(1));
                        break;
                    default:
                        r = To8(Sample(0)); g = To8(Sample(1)); b = To8(Sample(2)); a = To8(Sample(3));
                        break;
                }
                dst[(y0 + y * dy) * fullWidth + x0 + x * dx] = Picture.Pack(r, g, b, a);
            }
        }
    }

    /// <summary>Encodes 8-bit RGBA, top row first, as a PNG.</summary>
    public static byte[] Encode(Picture picture)
    {
        int w = picture.Width, h = picture.Height;
        // One filter byte precedes the four bytes per pixel in a row. The filter is left at 0, so
        // rows are stored unpredicted.
        var raw = new byte[(w * 4 + 1) * h];
        var src = picture.Rgba;
        for (int y = 0; y < h; y++)
        {
            int o = y * (w * 4 + 1);
            raw[o++] = 0;
            for (int x = 0; x < w; x++)
            {
                uint c = src[y * w + x];
                raw[o++] = (byte)c;
                raw[o++] = (byte)(c >> 8);
                raw[o++] = (byte)(c >> 16);
                raw[o++] = (byte)(c >> 24);
            }
        }
        var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> hdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(hdr, w);
        BinaryPrimitives.WriteInt32BigEndian(hdr[4..], h);
        hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
        WriteChunk(ms, "IHDR"u8, hdr);
        var z = new MemoryStream();
        // Disposing the compressor writes out its remaining data, so z is complete only after this
        // statement; leaveOpen keeps z.Length readable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        // GetBuffer exposes the whole capacity, so the slice cuts off unused bytes past Length.
        WriteChunk(ms, "IDAT"u8, z.GetBuffer().AsSpan(0, (int)z.Length));
        WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Writes the picture as a PNG through a temporary file, so a failed write never leaves half a file.</summary>
    public static bool Save(Picture picture, string path)
    {
        // Declared outside the try so the catch block can remove the temporary file. It stays null
        // if path handling fails first.
        string tmp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            tmp = full + ".tmp";
            File.WriteAllBytes(tmp, Encode(picture));
            // The temporary file sits beside the target, and an existing picture is replaced only
            // after the new bytes have been written.
            File.Move(tmp, full, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"picture {path} could not be written: {e.Message}");
            // A failed cleanup is swallowed so the caller still gets false rather than an
            // exception.
            try { if (tmp != null && File.Exists(tmp)) File.Delete(tmp); } catch { }
            return false;
        }
    }

    /// <summary>
    /// The length field counts the body alone, while the checksum covers type and body, which are
    /// joined in one array because Crc32 takes a single span. An empty body still yields a 12-byte
    /// chunk.
    /// </summary>
    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var crcData = new byte[4 + body.Length];
        type.CopyTo(crcData);
        body.CopyTo(crcData.AsSpan(4));
        s.Write(crcData);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(crcData));
        s.Write(len);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Entry n is the result of pushing byte value n through eight steps of the reflected CRC-32
    /// division, letting Crc32 handle a byte per lookup. For n = 128, seven shifts leave 1 and the
    /// eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// The register starts with its bits set and is inverted at the end, so empty input gives 0.
    /// Decoding compares this value with the stored one and WriteChunk stores it, so a change here
    /// affects both.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
