using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;

namespace Varnelo.Engine.Assets;

/// <summary>
/// Loads assets by path from the resource folder (`assets/Resources`): paths have no extension and
/// use "/" (`"Buildings/酒馆"`). Pictures come from `.pxt` or `.png`, data from `.json`/`.txt`,
/// sound from `.wav`. Loads are cached; a missing or broken asset is logged once and gives null.
/// </summary>
public static partial class Resources
{
    private static string _root;
    private static readonly Dictionary<string, Picture> Pictures = new();
    private static readonly Dictionary<string, PixelArtSheet> Sheets = new();
    private static readonly Dictionary<string, Texture2D> Textures = new();
    private static readonly Dictionary<string, Sprite> Sprites = new();
    private static readonly Dictionary<string, SpriteAtlas> Atlases = new();
    private static readonly Dictionary<string, AudioClip> Clips = new();
    private static readonly HashSet<string> Reported = new();

    public static readonly string[] PictureExtensions = { ".pxt", ".png" };

    /// <summary>
    /// The resource folder: $VARNELO_ASSETS if set, else the first `assets/Resources` found walking up
    /// from the program's folder (then from the working folder).
    /// </summary>
    public static string root
    {
        get
        {
            if (_root == null) _root = Locate();
            return _root;
        }
    }

    /// <summary>Points loading at another folder (tests, tools) and forgets cached assets.</summary>
    public static void SetRoot(string folder)
    {
        _root = folder == null ? null : Path.GetFullPath(folder);
        UnloadAll();
    }

    public static void UnloadAll()
    {
        Pictures.Clear();
        Sheets.Clear();
        Textures.Clear();
        Sprites.Clear();
        Atlases.Clear();
        Clips.Clear();
        Reported.Clear();
    }

    private static string Locate()
    {
        string env = Environment.GetEnvironmentVariable("VARNELO_ASSETS");
        if (!string.IsNullOrEmpty(env))
        {
            if (Directory.Exists(env)) return Path.GetFullPath(env);
            Log.Error($"VARNELO_ASSETS={env} is not a folder; looking for assets/Resources instead");
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets", "Resources");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        Log.Error("no assets/Resources folder found above the program; set VARNELO_ASSETS to it");
        return Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
    }

    /// <summary>
    /// Full file path for a resource path with one of the extensions (or as given when it already has
    /// one), or null. Paths that are rooted or climb out of the folder are refused.
    /// </summary>
    public static string Resolve(string path, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string p = path.Replace('\\', '/').TrimStart('/');
        if (Path.IsPathRooted(p) || p.Split('/').Any(s => s == "..")) return Refuse(path);
        string baseDir = root;
        string full = Path.GetFullPath(Path.Combine(baseDir, p));
        if (!full.StartsWith(baseDir, StringComparison.Ordinal)) return Refuse(path);
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return File.Exists(full) ? full : null;
    }

    private static string Refuse(string path)
    {
        ReportOnce("refused:" + path, $"resource path '{path}' leaves the resource folder; refused");
        return null;
    }

    public static bool Exists(string path, params string[] extensions) =>
        Resolve(path, extensions.Length == 0 ? PictureExtensions : extensions) != null;

    private static void ReportOnce(string key, string message)
    {
        if (Reported.Add(key)) Log.Error(message);
    }

    /// <summary>The picture at a path (`.pxt` first, then `.png`); null when missing or broken.</summary>
    public static Picture LoadPicture(string path)
    {
        if (path == null) return null;
        if (Pictures.TryGetValue(path, out var cached)) return cached;
        var sheet = LoadSheet(path);
        Picture pic = sheet?.Picture;
        if (pic != null && (pic.Width == 0 || pic.Height == 0)) pic = null;
        Pictures[path] = pic;
        return pic;
    }

    /// <summary>The picture at a path with its animation layout (a `.png` is one frame).</summary>
    public static PixelArtSheet LoadSheet(string path)
    {
        if (path == null) return null;
        if (Sheets.TryGetValue(path, out var cached)) return cached;
        string file = Resolve(path, PictureExtensions);
        PixelArtSheet sheet = null;
        if (file == null) ReportOnce("missing:" + path, $"picture '{path}' not found in {root}");
        else if (file.EndsWith(".pxt", StringComparison.OrdinalIgnoreCase))
        {
            sheet = PixelArt.LoadSheet(file);
            if (sheet.Picture.Width == 0) sheet = null; // the parser has logged why
        }
        else
        {
            var pic = Png.Load(file);
            if (pic != null) sheet = new PixelArtSheet(pic.Width, pic.Height, new[] { 1 }, pic);
        }
        Sheets[path] = sheet;
        return sheet;
    }

    public static Texture2D LoadTexture(string path)
    {
        if (path == null) return null;
        if (Textures.TryGetValue(path, out var cached)) return cached;
        var pic = LoadPicture(path);
        var tex = pic == null ? null : new Texture2D(pic, path);
        Textures[path] = tex;
        return tex;
    }

    /// <summary>
    /// The sprite at a path: the whole picture, or an animation when the `.pxt` has several frames.
    /// Pivot from the `.pxt` (bottom-centre, feet on the ground, when it gives none) unless `PATH.sprite.json` says otherwise:
    /// <c>{"pivot":[0.5,0.5],"pixelsPerUnit":0.5}</c>.
    /// </summary>
    public static Sprite LoadSprite(string path)
    {
        if (path == null) return null;
        if (Sprites.TryGetValue(path, out var cached)) return cached;
        var sheet = LoadSheet(path);
        Sprite sprite = null;
        if (sheet != null)
        {
            var tex = LoadTexture(path);
            sprite = Sprite.FromTexture(tex, path);
            sprite.pivotX = sheet.PivotX;
            sprite.pivotY = sheet.PivotY;
            if (sheet.Rows > 1 || sheet.FrameCounts.Any(n => n > 1))
            {
                sprite.sheet = new SpriteSheet
                {
                    framesPerRow = sheet.FrameCounts.ToArray(),
                    frameWidth = sheet.FrameWidth,
                    frameHeight = sheet.FrameHeight,
                    framesPerSecond = sheet.Fps > 0 ? sheet.Fps : 8,
                };
            }
            ApplySpriteMeta(path, sprite);
        }
        Sprites[path] = sprite;
        return sprite;
    }

    private static void ApplySpriteMeta(string path, Sprite sprite)
    {
        string meta = Resolve(path + ".sprite", ".json");
        if (meta == null) return;
        var doc = ParseJson(meta);
        if (doc == null) return;
        using (doc)
        {
            var r = doc.RootElement;
            if (TryVec2(r, "pivot", out var pv)) { sprite.pivotX = pv.X; sprite.pivotY = pv.Y; }
            if (r.TryGetProperty("pixelsPerUnit", out var ppu) && ppu.TryGetSingle(out float f) && f > 0) sprite.pixelsPerUnit = f;
            if (r.TryGetProperty("fps", out var fps) && fps.TryGetSingle(out float fr) && fr > 0 && sprite.sheet != null) sprite.sheet.framesPerSecond = fr;
        }
    }

    /// <summary>
    /// The atlas at a path: `PATH.atlas.json` describing sprites cut from the picture at PATH (or the
    /// picture it names). Schema:
    /// <c>{"picture":"other/path","pixelsPerUnit":0.5,"pivot":[0.5,0.5],
    ///     "sprites":[{"name":"0","rect":[x,y,w,h],"pivot":[0.5,0.5]}],
    ///     "frames":["0","1",...]}</c> — rects in picture pixels from the top-left; "frames" names the
    /// frames of a `.pxt` sheet in reading order. Without a JSON file, a `.pxt` sheet's frames are
    /// named "0", "1", ... in reading order.
    /// </summary>
    public static SpriteAtlas LoadAtlas(string path)
    {
        if (path == null) return null;
        if (Atlases.TryGetValue(path, out var cached)) return cached;
        SpriteAtlas atlas = null;
        string json = Resolve(path + ".atlas", ".json");
        JsonDocument doc = json != null ? ParseJson(json) : null;
        using (doc)
        {
            string picPath = path;
            float ppu = 0.5f;
            var pivot = new Vector2(0.5f, 0.5f);
            if (doc != null)
            {
                var r = doc.RootElement;
                if (r.TryGetProperty("picture", out var pp) && pp.ValueKind == JsonValueKind.String) picPath = pp.GetString();
                if (r.TryGetProperty("pixelsPerUnit", out var pu) && pu.TryGetSingle(out float f) && f > 0) ppu = f;
                if (TryVec2(r, "pivot", out var pv)) pivot = pv;
            }
            var sheet = LoadSheet(picPath);
            var tex = sheet != null ? LoadTexture(picPath) : null;
            if (tex != null)
            {
                atlas = new SpriteAtlas(path);
                bool described = false;
                if (doc != null && doc.RootElement.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    described = true;
                    foreach (var e in list.EnumerateArray())
                    {
                        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                            || !e.TryGetProperty("rect", out var rect) || rect.ValueKind != JsonValueKind.Array || rect.GetArrayLength() != 4)
                        {
                            Log.Error($"atlas {path}: a sprite needs \"name\" and \"rect\":[x,y,w,h]; skipped");
                            continue;
                        }
                        int[] v = rect.EnumerateArray().Select(x => x.TryGetInt32(out int i) ? i : -1).ToArray();
                        if (v[0] < 0 || v[1] < 0 || v[2] <= 0 || v[3] <= 0 || v[0] + v[2] > tex.width || v[1] + v[3] > tex.height)
                        {
                            Log.Error($"atlas {path}: sprite '{n.GetString()}' lies outside the {tex.width}x{tex.height} picture; skipped");
                            continue;
                        }
                        var s = new Sprite(tex, v[0], v[1], v[2], v[3], n.GetString()) { pixelsPerUnit = ppu, pivotX = pivot.X, pivotY = pivot.Y };
                        if (TryVec2(e, "pivot", out var sp)) { s.pivotX = sp.X; s.pivotY = sp.Y; }
                        atlas.Add(s);
                    }
                }
                if (!described)
                {
                    string[] names = null;
                    if (doc != null && doc.RootElement.TryGetProperty("frames", out var fr) && fr.ValueKind == JsonValueKind.Array)
                        names = fr.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString() : x.ToString()).ToArray();
                    int k = 0;
                    for (int row = 0; row < sheet.Rows; row++)
                        for (int c = 0; c < sheet.FrameCounts[row]; c++, k++)
                        {
                            string name = names != null && k < names.Length ? names[k] : k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                            atlas.Add(new Sprite(tex, c * sheet.FrameWidth, row * sheet.FrameHeight, sheet.FrameWidth, sheet.FrameHeight, name)
                            { pixelsPerUnit = ppu, pivotX = pivot.X, pivotY = pivot.Y });
                        }
                }
            }
        }
        Atlases[path] = atlas;
        return atlas;
    }

    /// <summary>A text or JSON data file (PATH as given, or PATH.json, PATH.txt); null when missing.</summary>
    public static string LoadText(string path)
    {
        string file = Resolve(path, ".json", ".txt");
        if (file == null)
        {
            ReportOnce("missing:" + path, $"data file '{path}' not found in {root}");
            return null;
        }
        try { return RegularFile.ReadAssetText(file); }
        catch (Exception e)
        {
            ReportOnce("unreadable:" + path, $"data file '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A sound clip from PATH.wav; null when missing or not a WAV we can read.</summary>
    public static AudioClip LoadAudio(string path)
    {
        if (path == null) return null;
        if (Clips.TryGetValue(path, out var cached)) return cached;
        string file = Resolve(path, ".wav");
        AudioClip clip = null;
        if (file == null) ReportOnce("missing:" + path, $"sound '{path}' not found in {root}");
        else
        {
            try
            {
                clip = Wav.Decode(RegularFile.ReadAsset(file), path, out string err);
                if (clip == null) ReportOnce("bad:" + path, $"sound '{path}' is not usable: {err}");
            }
            catch (Exception e) { ReportOnce("bad:" + path, $"sound '{path}' cannot be read: {e.Message}"); }
        }
        Clips[path] = clip;
        return clip;
    }

    private static JsonDocument ParseJson(string file)
    {
        try
        {
            return JsonDocument.Parse(RegularFile.ReadAssetText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e)
        {
            ReportOnce("json:" + file, $"{file}: not valid JSON: {e.Message}");
            return null;
        }
    }

    private static bool TryVec2(JsonElement e, string prop, out Vector2 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(prop, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() < 2) return false;
        if (!a[0].TryGetSingle(out float x) || !a[1].TryGetSingle(out float y)) return false;
        v = new Vector2(x, y);
        return true;
    }
}
