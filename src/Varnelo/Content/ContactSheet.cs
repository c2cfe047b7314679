/*
 * Builds one tall picture for reviewing game content by eye. FromResources loads pictures through
 * ContentFiles and files them under titled sections in display order, while Label records names
 * that need a legend number. Render first works out where each item goes, which also gives the
 * image height, then paints background, titles, pictures and labels. Save encodes that image and
 * puts the legend beside it. Content that fails to load stays in as an empty picture and is
 * stamped MISSING, so a gap shows instead of vanishing.
 */
using System.Text;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Content;

/// <summary>
/// One labelled picture of all content: every look, every row of every sprite sheet, the atlases and
/// the HUD. Labels are ASCII; names in other scripts get a number whose legend is written beside the PNG.
/// </summary>
internal sealed class ContactSheet
{
    public const int Scale = 2;
    private const int Width = 1800;
    private const int Pad = 8;

    private readonly List<(string title, List<(string label, Picture picture)> items)> _sections = new();
    private readonly List<string> _legend = new();

    public static ContactSheet FromResources(string root)
    {
        var files = new ContentFiles(root);
        var sheet = new ContactSheet();
        var looks = sheet.Section("LOOKS");
        foreach (int code in ContentCatalog.Looks)
            looks.Add((code.ToString(), files.Sheet(ContentCatalog.LooksFolder + code).Picture));

        var rows = sheet.Section("SPRITE SHEETS: ONE STRIP PER ANIMATION ROW");
        var seen = new HashSet<string>();
        foreach (var (code, path) in ContentCatalog.Paths.OrderBy(p => p.Key))
        {
            // Codes can share a path, as 10011 and 10013 do in the catalogue's own entries;
            // ascending order means the lowest code labels the strips.
            if (!seen.Add(path)) continue;
            PixelArtSheet s = files.Sheet(path);
            // Runs at least once, so a sheet with no rows still leaves an R0 entry.
            for (int r = 0; r < Math.Max(1, s.Rows); r++)
                rows.Add(($"{code} R{r}", Row(s, r)));
        }

        var atlas = sheet.Section("ATLASES");
        foreach (string path in new[] { ContentCatalog.WeaponAtlas, ContentCatalog.BuildingsAtlas, ContentCatalog.DigitAtlas })
            atlas.Add((sheet.Label(path), files.Sheet(path).Picture));

        var hud = sheet.Section("HUD, UI AND SKY");
        foreach (string path in ContentCatalog.Hud) hud.Add((sheet.Label(path), files.Sheet(path).Picture));
        return sheet;
    }

    /// <summary>
    /// Hands back the very list stored in _sections, so items added by the caller afterwards reach
    /// Render.
    /// </summary>
    private List<(string, Picture)> Section(string title)
    {
        var list = new List<(string, Picture)>();
        _sections.Add((title, list));
        return list;
    }

    /// <summary>
    /// The number is the legend's count after adding, so it starts at 1 and matches Legend's i + 1:
    /// the three atlas paths become #1 to #3 and the first HUD name #4.
    /// </summary>
    private string Label(string name)
    {
        if (name.All(c => c < 128)) return name.ToUpperInvariant();
        _legend.Add(name);
        return "#" + _legend.Count;
    }

    private static Picture Row(PixelArtSheet s, int row)
    {
        if (s.IsEmpty) return new Picture(0, 0);
        int frames = Math.Max(1, s.FrameCount(row));
        var p = new Picture(frames * s.FrameWidth, s.FrameHeight);
        for (int y = 0; y < s.FrameHeight; y++)
            Array.Copy(s.Picture.Rgba, (row * s.FrameHeight + y) * s.Picture.Width, p.Rgba, y * p.Width, p.Width);
        return p;
    }

    public string Legend()
    {
        var b = new StringBuilder();
        for (int i = 0; i < _legend.Count; i++) b.Append('#').Append(i + 1).Append(' ').Append(_legend[i]).Append('\n');
        return b.ToString();
    }

    /// <summary>Lays the sections out top to bottom; items flow left to right and wrap.</summary>
    public Picture Render()
    {
        var places = new List<(int x, int y, string label, Picture pic)>();
        var titles = new List<(int y, string text)>();
        int y = Pad;
        foreach (var (title, items) in _sections)
        {
            titles.Add((y, title));
            y += TinyFont.Height * 2 + Pad;
            int x = Pad, rowH = 0;
            foreach (var (label, pic) in items)
            {
                int w = Math.Max(Math.Max(pic.Width * Scale, 4), TinyFont.Measure(label));
                // Leaves 14 pixels under the picture: the label starts 3 below it and is 10 high.
                int h = Math.Max(pic.Height * Scale, 4) + TinyFont.Height + 4;
                // The x > Pad test keeps an item wider than the sheet on the row it starts,
                // without a blank row before it; Blit cuts off what overhangs.
                if (x + w > Width - Pad && x > Pad)
                {
                    x = Pad;
                    y += rowH + Pad;
                    rowH = 0;
                }
                places.Add((x, y, label, pic));
                x += w + Pad;
                rowH = Math.Max(rowH, h);
            }
            y += rowH + Pad * 3;
        }

        var img = new Picture(Width, y);
        for (int py = 0; py < img.Height; py++)
            for (int px = 0; px < img.Width; px++)
                img.Rgba[py * Width + px] = ((px / 8 + py / 8) & 1) == 0 ? 0xFFE6C9A4u : 0xFFDDBE98u; // pale sky check
        foreach (var (ty, text) in titles) TinyFont.Draw(img, Pad, ty, text, 0xFF342022u, 2);
        foreach (var (x, py, label, pic) in places)
        {
            Blit(img, pic, x, py);
            if (pic.Width == 0) TinyFont.Draw(img, x, py, "MISSING", 0xFF3232ACu, 1);
            TinyFont.Draw(img, x, py + pic.Height * Scale + 3, label, 0xFF342022u, 1);
        }
        return img;
    }

    private static void Blit(Picture dst, Picture src, int x0, int y0)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                uint c = src.Rgba[y * src.Width + x];
                uint a = c >> 24;
                if (a == 0) continue;
                for (int sy = 0; sy < Scale; sy++)
                    for (int sx = 0; sx < Scale; sx++)
                    {
                        int dx = x0 + x * Scale + sx, dy = y0 + y * Scale + sy;
                        // The unsigned cast turns a negative coordinate into a huge one, so one
                        // comparison covers both edges.
                        if ((uint)dx >= (uint)dst.Width || (uint)dy >= (uint)dst.Height) continue;
                        ref uint d = ref dst.Rgba[dy * dst.Width + dx];
                        d = Over(d, c, a);
                    }
            }
    }

    /// <summary>
    /// Blends each channel by alpha and returns an opaque pixel, red in the low byte. Over 200 on
    /// under 100 at alpha 128 gives (25600 + 12700) / 255 = 150, rounded down.
    /// </summary>
    private static uint Over(uint under, uint over, uint a)
    {
        uint r = ((over & 0xFF) * a + (under & 0xFF) * (255 - a)) / 255;
        uint g = (((over >> 8) & 0xFF) * a + ((under >> 8) & 0xFF) * (255 - a)) / 255;
        uint b = (((over >> 16) & 0xFF) * a + ((under >> 16) & 0xFF) * (255 - a)) / 255;
        return r | (g << 8) | (b << 16) | 0xFF000000u;
    }

    /// <summary>Writes the PNG and, when some names needed numbers, "PATH.legend.txt".</summary>
    public bool Save(string path)
    {
        // The picture decides the result: if it fails no legend is tried, while a legend that
        // fails to write is logged and still returns true.
        if (!Png.Save(Render(), path)) return false;
        string legend = Legend();
        if (legend.Length > 0)
        {
            try
            {
                File.WriteAllText(path + ".legend.txt", legend);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{path}.legend.txt could not be written: {e.Message}");
            }
        }
        return true;
    }
}
