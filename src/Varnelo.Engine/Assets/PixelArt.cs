/*
 * Turns the text of a .pxt file into one RGBA sheet, and cuts single frames back out of it.
 * LoadSheet finds and reads the file, then hands the text to ParseSheet, which runs a fresh
 * Parser; Load and Parse return just the sheet's picture. The parser walks the lines with one
 * cursor: header first, then keyword lines, with each frame line taking its pixel rows straight
 * from the same cursor. A fault in the text travels as a PxtError up to ParseSheet, which logs it
 * and returns the shared empty sheet, so callers test IsEmpty rather than catch.
 */
using System.Globalization;
using Varnelo.Engine.App;

namespace Varnelo.Engine.Assets;

/// <summary>
/// A parsed .pxt file: one or more equally sized frames laid out as a sheet, one sheet row per
/// animation row. <see cref="Picture"/> is the whole sheet (row 0 at the top), so a single-frame
/// file is simply its picture.
/// </summary>
public sealed class PixelArtSheet
{
    /// <summary>
    /// One instance serves all failed loads, so a pivot written to it would show in each of them.
    /// With no animation rows, FrameCount gives 0 and Frame gives an empty picture for whatever is
    /// asked.
    /// </summary>
    public static readonly PixelArtSheet Empty = new(0, 0, Array.Empty<int>(), new Picture(0, 0));
    public const int DefaultFps = 8;

    public readonly int FrameWidth;
    public readonly int FrameHeight;
    /// <summary>Frames in each animation row; the sheet is <c>FrameCounts.Length</c> rows tall.</summary>
    public readonly int[] FrameCounts;
    public readonly Picture Picture;
    /// <summary>Animation frames per second when the sheet is played.</summary>
    public readonly int Fps;
    /// <summary>Anchor of a frame as fractions of its size from the bottom-left (0.5, 0 = feet on the ground).</summary>
    public float PivotX = 0.5f, PivotY = 0f;

    /// <summary>
    /// Stores its arguments unchecked and uncopied. Frame relies on the picture being at least
    /// FrameWidth times the largest frame count wide, and FrameHeight times the number of rows
    /// tall.
    /// </summary>
    public PixelArtSheet(int frameWidth, int frameHeight, int[] frameCounts, Picture picture, int fps = DefaultFps)
    {
        Fps = fps;
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        FrameCounts = frameCounts;
        Picture = picture;
    }

    public int Rows => FrameCounts.Length;
    public bool IsEmpty => Picture.Width == 0 || Picture.Height == 0;

    /// <summary>Frames in animation row <paramref name="row"/>; 0 for a row the sheet lacks.</summary>
    public int FrameCount(int row) => (uint)row < (uint)FrameCounts.Length ? FrameCounts[row] : 0;

    /// <summary>Copies one frame out as its own picture; an empty picture when the frame does not exist.</summary>
    public Picture Frame(int row, int frame)
    {
        // FrameCount gives 0 for a row outside the sheet, so this one test covers a bad row as
        // well as a frame past the row's end.
        if (FrameCount(row) <= frame || frame < 0) return new Picture(0, 0);
        var p = new Picture(FrameWidth, FrameHeight);
        for (int y = 0; y < FrameHeight; y++)
            Array.Copy(Picture.Rgba, (row * FrameHeight + y) * Picture.Width + frame * FrameWidth,
                p.Rgba, y * FrameWidth, FrameWidth);
        return p;
    }
}

/// <summary>
/// Reader for our text pixel-art format (.pxt, described in assets/README.md). Bad files never throw:
/// the first fault is logged as one line naming the file and line, and the result is empty.
/// </summary>
public static class PixelArt
{
    public const string Extension = ".pxt";

    /// <summary>DawnBringer 32, the game's palette; palette entries may name these by index.</summary>
    public static readonly uint[] Palette = BuildPalette(
        0x000000, 0x222034, 0x45283c, 0x663931, 0x8f563b, 0xdf7126, 0xd9a066, 0xeec39a,
        0xfbf236, 0x99e550, 0x6abe30, 0x37946e, 0x4b692f, 0x524b24, 0x323c39, 0x3f3f74,
        0x306082, 0x5b6ee1, 0x639bff, 0x5fcde4, 0xcbdbfc, 0xffffff, 0x9badb7, 0x847e87,
        0x696a6a, 0x595652, 0x76428a, 0xac3232, 0xd95763, 0xd77bba, 0x8f974a, 0x8a6f30);

    /// <summary>
    /// Takes 0xRRGGBB and gives opaque pixels in the picture's order, red in the low byte: 0x45283c
    /// becomes 0xFF3C2845. The byte casts drop the higher channels left over by each shift.
    /// </summary>
    private static uint[] BuildPalette(params int[] rgb)
    {
        var p = new uint[rgb.Length];
        for (int i = 0; i < rgb.Length; i++)
            p[i] = Picture.Pack((byte)(rgb[i] >> 16), (byte)(rgb[i] >> 8), (byte)rgb[i], 255);
        return p;
    }

    /// <summary>Loads a picture from a .pxt file (the extension may be left off). Empty on any fault.</summary>
    public static Picture Load(string path) => LoadSheet(path).Picture;

    public static PixelArtSheet LoadSheet(string path)
    {
        string file = path;
        // The path as given wins; the extension is tried only when nothing is there and the longer
        // name exists. Otherwise the path stays as it was, and the read below reports the failure.
        if (!File.Exists(file) && !file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && File.Exists(file + Extension))
            file += Extension;
        string text;
        try
        {
            text = RegularFile.ReadAssetText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{path}: picture could not be read: {e.Message}");
            return PixelArtSheet.Empty;
        }
        return ParseSheet(text, file);
    }

    public static Picture Parse(string text, string fileName) => ParseSheet(text, fileName).Picture;

    public static PixelArtSheet ParseSheet(string text, string fileName)
    {
        var p = new Parser(text ?? string.Empty, fileName ?? "(text)");
        try
        {
            return p.Run();
        }
        catch (PxtError e)
        {
            Log.Error($"{p.FileName}:{e.Line}: {e.Message}");
            return PixelArtSheet.Empty;
        }
    }

    private sealed class PxtError : Exception
    {
        public readonly int Line;
        public PxtError(int line, string message) : base(message) { Line = line; }
    }

    /// <summary>
    /// Good for one run: the cursor and the colour table change as lines are read and are not
    /// reset.
    /// </summary>
    private sealed class Parser
    {
        public readonly string FileName;
        private readonly string[] _lines;
        private int _at; // index of the next unread line
        /// <summary>
        /// Pixel value by ASCII code. Whether a character has a colour is kept apart in _defined,
        /// because 0 is itself a valid colour: '.' stays at 0, and #00000000 packs to it.
        /// </summary>
        private readonly uint[] _key = new uint[128];
        private readonly bool[] _defined = new bool[128];

        public Parser(string text, string fileName)
        {
            FileName = fileName;
            // Windows line ends must go first. Replacing the lone '\r' first would turn each of
            // them into two line breaks, doubling the line numbers and putting blank rows inside
            // frames.
            _lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
            _defined['.'] = true; // '.' is always transparent
        }

        /// <summary>
        /// The cursor has already moved past the line: after reading index 4 it is 5, the number an
        /// editor shows.
        /// </summary>
        private int LineNo => _at; // 1-based number of the line last read

        /// <summary>
        /// "color a #ff0000 # red" keeps its colour and loses the remark. In "size 8 8 #note" the
        /// '#' touches the text, so it stays as a fourth word and the size line is refused.
        /// </summary>
        private static string StripComment(string line)
        {
            // '#' starts a comment at the line start or when a space or the line end follows it,
            // so "#aabbcc" colours survive.
            for (int i = 0; i < line.Length; i++)
                if (line[i] == '#' && (i == 0 || i + 1 == line.Length || char.IsWhiteSpace(line[i + 1])))
                    return line[..i].Trim();
            return line.Trim();
        }

        /// <summary>Next non-blank, non-comment line split into words, or null at the end.</summary>
        private string[] NextWords()
        {
            while (_at < _lines.Length)
            {
                string s = StripComment(_lines[_at++]);
                // Only a non-blank line gets here, so a returned array has at least one word and
                // callers may read w[0].
                if (s.Length > 0) return s.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            }
            return null;
        }

        /// <summary>
        /// Both bounds are inclusive. A number too big for an int fails to parse and gets the same
        /// message as one out of range.
        /// </summary>
        private int Int(string word, string what, int min, int max)
        {
            if (!int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
                throw new PxtError(LineNo, $"{what} must be a whole number from {min} to {max}, got \"{word}\"");
            return v;
        }

        private float Fraction(string word, string what)
        {
            // The range is tested as a negated "inside" so that NaN, which parses as a float but
            // fails both comparisons, is refused too.
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0 && v <= 1))
                throw new PxtError(LineNo, $"{what} must be a number from 0 to 1, got \"{word}\"");
            return v;
        }

        /// <summary>
        /// Keywords may repeat, the last one winning. A colour must be defined before the frames
        /// that use it, and defining it again changes only later frames, since pixels are resolved
        /// as they are read.
        /// </summary>
        public PixelArtSheet Run()
        {
            string[] w = NextWords();
            if (w == null || w[0] != "pxt")
                throw new PxtError(Math.Max(LineNo, 1), "missing header \"pxt 1\"");
            if (w.Length != 2 || w[1] != "1")
                throw new PxtError(LineNo, $"unsupported version \"{string.Join(' ', w[1..])}\" (expected \"pxt 1\")");

            int width = 0, height = 0;
            // A file without a "rows" line is a single frame.
            int[] counts = { 1 };
            int fps = PixelArtSheet.DefaultFps;
            float pivotX = 0.5f, pivotY = 0f;
            // Also marks whether a frame has been met: once it is set, "size" and "rows" are
            // refused, because the sheet and seen are laid out from them.
            Picture sheet = null;
            bool[,] seen = null;
            int framesSeen = 0;

            while ((w = NextWords()) != null)
            {
                switch (w[0])
                {
                    case "size":
                        if (sheet != null) throw new PxtError(LineNo, "\"size\" must come before the first frame");
                        if (w.Length != 3) throw new PxtError(LineNo, "expected \"size WIDTH HEIGHT\"");
                        width = Int(w[1], "width", 1, 4096);
                        height = Int(w[2], "height", 1, 4096);
                        break;
                    case "rows":
                        if (sheet != null) throw new PxtError(LineNo, "\"rows\" must come before the first frame");
                        if (w.Length < 2) throw new PxtError(LineNo, "expected \"rows FRAMES...\" (frames per animation row)");
                        counts = new int[w.Length - 1];
                        for (int i = 0; i < counts.Length; i++) counts[i] = Int(w[i + 1], "frame count", 0, 256);
                        break;
                    case "fps":
                        if (w.Length != 2) throw new PxtError(LineNo, "expected \"fps FRAMES_PER_SECOND\"");
                        fps = Int(w[1], "fps", 1, 120);
                        break;
                    case "pivot":
                        if (w.Length != 3) throw new PxtError(LineNo, "expected \"pivot X Y\" (fractions of the frame from its bottom-left)");
                        pivotX = Fraction(w[1], "pivot x");
                        pivotY = Fraction(w[2], "pivot y");
                        break;
                    case "color":
                        DefineColour(w);
                        break;
                    case "frame":
                        if (width == 0) throw new PxtError(LineNo, "\"size\" must come before the first frame");
                        if (sheet == null)
                        {
                            // The longest row sets the sheet's width; cells to the right of
                            // shorter rows stay transparent.
                            int cols = counts.Max();
                            // The product is taken as long because 256 frames of 4096x4096 make
                            // 2^32 pixels, which would wrap to 0 in an int and pass. The limit is
                            // 2^24, so one 4096x4096 frame just fits.
                            if ((long)cols * width * counts.Length * height > 1 << 24)
                                throw new PxtError(LineNo, "sheet is too large");
                            sheet = new Picture(Math.Max(cols, 1) * width, counts.Length * height);
                            seen = new bool[counts.Length, Math.Max(cols, 1)];
                        }
                        ReadFrame(w, sheet, seen, width, height, counts);
                        framesSeen++;
                        break;
                    default:
                        throw new PxtError(LineNo, $"unknown keyword \"{w[0]}\"");
                }
            }

            if (width == 0) throw new PxtError(Math.Max(LineNo, 1), "missing \"size WIDTH HEIGHT\"");
            if (sheet == null) throw new PxtError(Math.Max(LineNo, 1), "no frames");
            // Frames may come in any order, so gaps can only be found at the end. A row of 0
            // frames asks for none.
            for (int r = 0; r < counts.Length; r++)
                for (int c = 0; c < counts[r]; c++)
                    if (!seen[r, c])
                        throw new PxtError(LineNo, $"frame {r} {c} is missing (\"rows\" promises {counts[r]} frames in row {r})");
            return new PixelArtSheet(width, height, counts, sheet, fps) { PivotX = pivotX, PivotY = pivotY };
        }

        // color CHAR VALUE: VALUE is a palette index 0-31 or #rrggbb / #rrggbbaa.
        private void DefineColour(string[] w)
        {
            if (w.Length != 3 || w[1].Length != 1)
                throw new PxtError(LineNo, "expected \"color CHAR VALUE\" with a single character");
            char ch = w[1][0];
            // Staying below 128 keeps the index inside the tables, and refusing '.' keeps it
            // transparent.
            if (ch >= 128 || ch <= ' ' || ch == '.' || ch == '#')
                throw new PxtError(LineNo, $"\"{ch}\" cannot name a colour (use a printable ASCII character other than '.' and '#')");
            string v = w[2];
            uint colour;
            if (v[0] == '#')
            {
                if ((v.Length != 7 && v.Length != 9) || !uint.TryParse(v.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
                    throw new PxtError(LineNo, $"bad colour \"{v}\" (expected #rrggbb or #rrggbbaa)");
                // Brings both forms to 0xRRGGBBAA, six digits being opaque: #5b6ee1 becomes
                // 0x5B6EE1FF, then 0xFFE16E5B once packed.
                if (v.Length == 7) hex = (hex << 8) | 0xFF;
                colour = Picture.Pack((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            }
            else
            {
                colour = Palette[Int(v, "palette index", 0, Palette.Length - 1)];
            }
            _key[ch] = colour;
            _defined[ch] = true;
        }

        // frame ROW COL, then HEIGHT rows of exactly WIDTH characters, top row first.
        private void ReadFrame(string[] w, Picture sheet, bool[,] seen, int width, int height, int[] counts)
        {
            if (w.Length != 3) throw new PxtError(LineNo, "expected \"frame ROW COLUMN\"");
            int row = Int(w[1], "frame row", 0, counts.Length - 1);
            // The row is checked first because it indexes counts here. For an empty row the upper
            // bound is held at 0, so column 0 passes and the next line gives the clearer message.
            int col = Int(w[2], "frame column", 0, Math.Max(counts[row] - 1, 0));
            if (counts[row] == 0) throw new PxtError(LineNo, $"row {row} has no frames");
            if (seen[row, col]) throw new PxtError(LineNo, $"frame {row} {col} is given twice");
            seen[row, col] = true;

            for (int y = 0; y < height; y++)
            {
                if (_at >= _lines.Length)
                    throw new PxtError(LineNo, $"frame {row} {col} ends after {y} of {height} rows");
                // Pixel rows are taken raw: a blank or comment line between them counts as a row
                // and is refused for its width or its characters. Trailing spaces are dropped, so
                // transparent pixels at the right edge must be written as '.'.
                string line = _lines[_at++].TrimEnd();
                if (line.Length != width)
                    throw new PxtError(LineNo, $"row is {line.Length} characters wide, the picture is {width}");
                int dst = (row * height + y) * sheet.Width + col * width;
                for (int x = 0; x < width; x++)
                {
                    char ch = line[x];
                    if (ch >= 128 || !_defined[ch])
                        throw new PxtError(LineNo, $"character '{ch}' in column {x + 1} has no colour");
                    sheet.Rgba[dst + x] = _key[ch];
                }
            }
        }
    }
}
