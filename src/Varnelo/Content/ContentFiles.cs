/*
 * Resolves extension-less content paths against a root folder and answers what is there: pictures,
 * atlas sprite names and playable sounds. Sheet is the common entry for pictures, and AtlasSprites
 * uses it to get the image that sprite rectangles are checked against. Absent content comes back
 * as an empty sheet, null or false, so callers test the result.
 */
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Content;

/// <summary>Reads content from a resource folder for the review tools, without logging through the game's loaders.</summary>
internal sealed class ContentFiles
{
    public readonly string Root;

    public ContentFiles(string root) => Root = root;

    public string Full(string path) => Path.Combine(Root, path);

    /// <summary>
    /// Tests for the files without opening them, so a damaged PNG can pass here and still come back
    /// empty from Sheet.
    /// </summary>
    public bool PictureExists(string path) =>
        File.Exists(Full(path) + PixelArt.Extension) || File.Exists(Full(path) + ".png");

    /// <summary>The picture at an extension-less path as a sheet (PNGs are one frame); empty when absent or bad.</summary>
    public PixelArtSheet Sheet(string path)
    {
        string f = Full(path);
        // The pixel-art file wins when both exist, and its result is final: the PNG is not tried
        // after it.
        if (File.Exists(f + PixelArt.Extension)) return PixelArt.LoadSheet(f + PixelArt.Extension);
        if (File.Exists(f + ".png"))
        {
            Picture p = Png.Load(f + ".png");
            if (p != null && p.Width > 0) return new PixelArtSheet(p.Width, p.Height, new[] { 1 }, p);
        }
        return PixelArtSheet.Empty;
    }

    /// <summary>
    /// Sprite names of the atlas at PATH: those its PATH.atlas.json cuts out of the picture, else the
    /// frames of its sheet named "0", "1", ... Null when the atlas has no picture; faults are added to <paramref name="faults"/>.
    /// </summary>
    public HashSet<string> AtlasSprites(string path, List<string> faults)
    {
        string json = Full(path + ".atlas.json");
        string picture = path;
        System.Text.Json.JsonDocument doc = null;
        if (File.Exists(json))
        {
            try
            {
                doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(json));
                // The JSON may name another picture, which Sheet resolves like any path: relative
                // to Root and without extension.
                if (doc.RootElement.TryGetProperty("picture", out var p) && p.ValueKind == System.Text.Json.JsonValueKind.String)
                    picture = p.GetString();
            }
            catch (System.Text.Json.JsonException e)
            {
                faults.Add($"atlas \"{path}\": {json}: {e.Message}");
                return null;
            }
        }
        // The document stays open until the names are collected, since its elements read from it;
        // using accepts the null left when there is no JSON.
        using (doc)
        {
            PixelArtSheet sheet = Sheet(picture);
            // Null without a fault means no picture, whereas unparsable JSON returns null and adds
            // one.
            if (sheet.IsEmpty) return null;
            var names = new HashSet<string>();
            if (doc != null && doc.RootElement.TryGetProperty("sprites", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (var e in list.EnumerateArray())
                {
                    string name = e.TryGetProperty("name", out var n) && n.ValueKind == System.Text.Json.JsonValueKind.String ? n.GetString() : null;
                    // The four numbers are x, y, width and height; one that does not fit an int
                    // becomes -1, which the next test rejects.
                    int[] r = e.TryGetProperty("rect", out var rect) && rect.ValueKind == System.Text.Json.JsonValueKind.Array && rect.GetArrayLength() == 4
                        ? rect.EnumerateArray().Select(v => v.TryGetInt32(out int i) ? i : -1).ToArray() : null;
                    // A rect may touch the edge: in a picture 64 wide, x 48 with width 16 passes
                    // and x 49 fails. A bad sprite adds a fault and the rest are still read.
                    if (name == null || r == null || r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0
                        || r[0] + r[2] > sheet.Picture.Width || r[1] + r[3] > sheet.Picture.Height)
                        faults.Add($"atlas \"{path}\": sprite \"{name}\" has no rect inside the {sheet.Picture.Width}x{sheet.Picture.Height} picture");
                    else names.Add(name);
                }
                return names;
            }
            // Numbering runs on across rows: with 4 frames in row 0 and 3 in row 1, row 1 holds
            // "4" to "6".
            int k = 0;
            for (int row = 0; row < sheet.Rows; row++)
                for (int c = 0; c < sheet.FrameCount(row); c++)
                    names.Add((k++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return names;
        }
    }

    /// <summary>True when the file is a PCM WAV with at least one sample.</summary>
    public static bool IsPlayableWav(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            using var r = new BinaryReader(s);
            // 44 bytes is the plain PCM header: 12 for RIFF, 24 for the format chunk, 8 for the
            // data chunk's head.
            if (s.Length < 44 || new string(r.ReadChars(4)) != "RIFF") return false;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return false;
            bool fmt = false;
            while (s.Position + 8 <= s.Length)
            {
                string id = new(r.ReadChars(4));
                int len = r.ReadInt32();
                if (len < 0) return false;
                if (id == "fmt ") fmt = r.ReadInt16() == 1;
                else if (id == "data") return fmt && len > 0;
                else { s.Position += len; continue; }
                // Two bytes of the format chunk are already read, so a length of 16 leaves 14 to
                // skip.
                s.Position += len - 2;
            }
            return false;
        }
        catch (IOException e)
        {
            Log.Error($"{file}: {e.Message}");
            return false;
        }
    }
}
