/*
 * Walks the content catalogue and turns each gap into one readable line, without stopping at the
 * first. Run is the way in: it listens to the log, calls the checks one after another, then adds
 * the logged parse errors and the time taken. The checks share one ContentFiles reader and write
 * to the same Missing list and counters. Picture, Atlas, Object and ItemSprite are the helpers
 * that report on behalf of the table checks.
 */
using System.Diagnostics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Content;

/// <summary>
/// Lists every piece of content the game asks for that the resource folder lacks or cannot read.
/// Reading everything once also gives the content load time.
/// </summary>
internal sealed class AssetCheck
{
    public readonly List<string> Missing = new();
    /// <summary>
    /// Tallies of checks passed through, not of distinct files: a picture named by two tables
    /// counts twice.
    /// </summary>
    public int Pictures, Sounds;
    public double Milliseconds;

    private readonly ContentFiles _files;

    public AssetCheck(string root) => _files = new ContentFiles(root);

    public static AssetCheck Run(string root)
    {
        var check = new AssetCheck(root);
        // The clock covers the checks alone; copying the logged faults below is left out.
        var clock = Stopwatch.StartNew();
        // Faults inside files are logged by the parsers; collect them as missing content too.
        var faults = new List<string>();
        // Lines without the error prefix are ignored. The prefix is 7 characters long, so "error:
        // bad row" is kept as "bad row".
        Action<string> sink = line => { if (line.StartsWith("error: ", StringComparison.Ordinal)) faults.Add(line[7..]); };
        Log.AddSink(sink);
        // The sink has to come off even when a check throws, or the log would go on filling this
        // list.
        try
        {
            check.Looks();
            check.SpritePaths();
            check.Hud();
            check.Templates();
            check.Data();
            check.SoundClips();
            check.Sky();
            check.SceneItems();
            check.Camera();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        check.Milliseconds = clock.Elapsed.TotalMilliseconds;
        // Added last, so parse faults stand together at the end of the report; a file can appear
        // here and also in a check's own line.
        foreach (string f in faults) check.Missing.Add("bad file: " + f);
        return check;
    }

    /// <summary>
    /// Adds at most one line per call: absent, else unreadable, else too few rows.
    /// </summary>
    private void Picture(string kind, string path, int minRows = 1)
    {
        if (!_files.PictureExists(path))
        {
            Missing.Add($"{kind}: \"{path}\" has no picture (.pxt or .png)");
            return;
        }
        // Counted once the file is found, before it is read, so an empty or unreadable picture is
        // in the tally too.
        Pictures++;
        PixelArtSheet s = _files.Sheet(path);
        if (s.IsEmpty) Missing.Add($"{kind}: \"{path}\" is empty or unreadable");
        else if (s.Rows < minRows) Missing.Add($"{kind}: \"{path}\" has {s.Rows} animation rows, needs {minRows}");
    }

    private void Looks()
    {
        // The file name is the look's number itself, appended to the folder.
        foreach (int code in ContentCatalog.Looks) Picture($"look {code}", ContentCatalog.LooksFolder + code);
    }

    private void SpritePaths()
    {
        var weapons = new List<string>();
        var buildings = new List<string>();
        foreach (var (code, path) in ContentCatalog.Paths)
        {
            // Characters walk and act, so their sheets need the animation rows the behaviours select.
            bool figure = path.StartsWith("动画/Role/", StringComparison.Ordinal) || path.StartsWith("Role/", StringComparison.Ordinal)
                || path == "RoleGoddess";
            // A figure's sheet with 4 rows is reported, while any other sprite passes with 1.
            Picture($"sprite of look {code}", path, figure ? 5 : 1);
            // Codes from 40000 up to, but not including, FirstMagicWeapon must also be in the
            // weapon atlas, under their full path.
            if (code < ContentCatalog.FirstMagicWeapon && code >= 40000) weapons.Add(path);
            // The building atlas names its sprites without the folder, so "Buildings/X" is looked
            // up as "X".
            if (path.StartsWith("Buildings/", StringComparison.Ordinal)) buildings.Add(path["Buildings/".Length..]);
        }
        Atlas(ContentCatalog.WeaponAtlas, weapons);
        Atlas(ContentCatalog.BuildingsAtlas, buildings);
        // The digit atlas must hold ten sprites named "0" to "9".
        Atlas(ContentCatalog.DigitAtlas, Enumerable.Range(0, 10).Select(d => d.ToString()));
    }

    private void Atlas(string path, IEnumerable<string> sprites)
    {
        // The report list is handed over as well. A null result means there is no picture, which
        // gives one line instead of one for each sprite.
        HashSet<string> names = _files.AtlasSprites(path, Missing);
        if (names == null)
        {
            Missing.Add($"atlas: \"{path}\" has no picture");
            return;
        }
        Pictures++;
        foreach (string s in sprites)
            if (!names.Contains(s)) Missing.Add($"atlas: \"{path}\" has no sprite \"{s}\"");
    }

    private void Hud()
    {
        foreach (string path in ContentCatalog.Hud) Picture("HUD picture", path);
    }

    private void Templates()
    {
        foreach (string name in ContentCatalog.ObjectTemplates)
        {
            string file = _files.Full(name + ContentCatalog.TemplateSuffix);
            if (!File.Exists(file))
            {
                Missing.Add($"object template: \"{name}\" has no {name}{ContentCatalog.TemplateSuffix}");
                continue;
            }
            // Stays null when the file has no children, an empty array or a first child without a
            // text sprite, so these cases share one message below.
            string sprite = null;
            try
            {
                // The drivers give the record's sheet to the first child's sprite drawer, so that child must draw.
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                if (doc.RootElement.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array
                    && kids.GetArrayLength() > 0 && kids[0].TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String)
                    sprite = s.GetString();
            }
            catch (JsonException e)
            {
                Missing.Add($"object template: {file}: {e.Message}");
                // Skips the sprite test, which would otherwise report the same broken file a
                // second time.
                continue;
            }
            if (string.IsNullOrEmpty(sprite)) Missing.Add($"object template: {file}: its first child draws no \"sprite\"");
            else if (!_files.PictureExists(sprite)) Missing.Add($"object template: {file}: sprite \"{sprite}\" has no picture");
        }
    }

    private void Data()
    {
        // The look codes found in each table, keyed by its path, for the cross-checks after the
        // loop.
        var tables = new Dictionary<string, HashSet<int>>();
        foreach (string path in ContentCatalog.DataTables)
        {
            string file = _files.Full(path);
            // Registered before the file is opened, so the lookups below find a set even when the
            // table is absent or broken; the looks it should hold are then reported one by one.
            var codes = tables[path] = new HashSet<int>();
            if (!File.Exists(file))
            {
                Missing.Add($"data table: \"{path}\" not found");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                if (doc.RootElement.ValueKind != JsonValueKind.Array)
                {
                    Missing.Add($"data table: \"{path}\" is not a JSON array");
                    continue;
                }
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("pixelType", out var pt) || !pt.TryGetInt32(out int code))
                    {
                        Missing.Add($"data table: \"{path}\" has an entry without a whole-number pixelType");
                        continue;
                    }
                    // Add returns false for a code already seen. The repeated entry still has its
                    // picture checked.
                    if (!codes.Add(code)) Missing.Add($"data table: \"{path}\" lists look {code} twice");
                    // The picture is optional: an entry without one, or with a value that is not
                    // text, passes.
                    if (e.TryGetProperty("picture", out var pic) && pic.ValueKind == JsonValueKind.String && !_files.PictureExists(pic.GetString()))
                        Missing.Add($"data table: \"{path}\": look {code} names picture \"{pic.GetString()}\", which does not exist");
                }
            }
            catch (JsonException e)
            {
                Missing.Add($"data table: \"{path}\": {e.Message}");
            }
        }
        // ContentCatalog.DataTables must list this path and the movement one below, since the
        // indexer throws for a key that was never registered.
        foreach (int code in ContentCatalog.Looks)
            if (!tables["Data/PixelMaps.json"].Contains(code)) Missing.Add($"pixel map: look {code} has no entry in Data/PixelMaps.json");
        foreach (int code in ContentCatalog.MovementLooks)
            if (!tables["Data/Movement.json"].Contains(code)) Missing.Add($"movement: look {code} has no entry in Data/Movement.json");
    }

    /// <summary>
    /// Opens a table whose root must be a JSON object. Null means the reason is already in Missing,
    /// so callers just return; a returned document is theirs to dispose.
    /// </summary>
    private JsonDocument Object(string path)
    {
        string file = _files.Full(path);
        if (!File.Exists(file))
        {
            Missing.Add($"data table: \"{path}\" not found");
            return null;
        }
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            Missing.Add($"data table: \"{path}\" is not a JSON object");
        }
        catch (JsonException e)
        {
            Missing.Add($"data table: \"{path}\": {e.Message}");
        }
        return null;
    }

    private void Sky()
    {
        // A using declaration accepts null, so the test can follow it.
        using var doc = Object(ContentCatalog.SkyTable);
        if (doc == null) return;
        var root = doc.RootElement;
        // A missing or wrongly typed list counts as 0 phases, which the next test reports.
        int phases = root.TryGetProperty("moonPositions", out var moon) && moon.ValueKind == JsonValueKind.Array ? moon.GetArrayLength() : 0;
        // The day events need daybreak (0), morning (1) and dusk (4).
        if (phases < 5) Missing.Add($"sky: {ContentCatalog.SkyTable} has {phases} moon positions; the day needs at least 5 phases");
        if (!root.TryGetProperty("weathers", out var w) || w.ValueKind != JsonValueKind.Array || w.GetArrayLength() < 2)
        {
            Missing.Add($"sky: {ContentCatalog.SkyTable} needs weathers 0 and 1");
            // The loop below needs the array, so the check ends here.
            return;
        }
        int i = 0;
        foreach (var weather in w.EnumerateArray())
        {
            // A weather that is no object, or has no colour array, counts as 0 colours. With 5
            // phases, a weather of 4 colours is reported and one of 6 passes.
            int colours = weather.ValueKind == JsonValueKind.Object && weather.TryGetProperty("colors", out var c) && c.ValueKind == JsonValueKind.Array
                ? c.GetArrayLength() : 0;
            if (colours < phases) Missing.Add($"sky: weather {i} has {colours} colours for {phases} phases");
            i++;
        }
        // Only the presence of these keys is tested, not their values.
        foreach (string key in new[] { "timeLen", "layerSpeeds" })
            if (!root.TryGetProperty(key, out _)) Missing.Add($"sky: {ContentCatalog.SkyTable} has no \"{key}\"");
    }

    private void SceneItems()
    {
        using var doc = Object(ContentCatalog.SceneItemsTable);
        if (doc == null) return;
        foreach (var group in doc.RootElement.EnumerateObject())
        {
            // Counter is the one group that may be a single object; its three pictures are
            // optional but must exist when named.
            if (group.NameEquals("Counter") && group.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var key in new[] { "sprite", "cook", "steam" })
                    if (group.Value.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String && !_files.PictureExists(p.GetString()))
                        Missing.Add($"carried items: the counter's {key} \"{p.GetString()}\" has no picture");
                continue;
            }
            // Groups of any other kind are passed over without a report.
            if (group.Value.ValueKind != JsonValueKind.Array) continue;
            foreach (var item in group.Value.EnumerateArray())
            {
                ItemSprite(group.Name, item);
                // Attachments are followed one level deep: an attached item's own attach list is
                // not read.
                if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("attach", out var attach) && attach.ValueKind == JsonValueKind.Array)
                    foreach (var a in attach.EnumerateArray()) ItemSprite(group.Name, a);
            }
        }
    }

    private void ItemSprite(string group, JsonElement item)
    {
        // Everything short of a text sprite becomes null, so a malformed item and one without a
        // sprite give the same line.
        string sprite = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String
            ? s.GetString() : null;
        if (string.IsNullOrEmpty(sprite)) Missing.Add($"carried items: an item of {group} names no sprite");
        else if (!_files.PictureExists(sprite)) Missing.Add($"carried items: {group} sprite \"{sprite}\" has no picture");
    }

    // Optional table: when it names pictures, they must exist.
    private void Camera()
    {
        // Tested here first because Object would report an absent file as missing.
        if (!File.Exists(_files.Full(ContentCatalog.CameraTable))) return;
        using var doc = Object(ContentCatalog.CameraTable);
        if (doc == null) return;
        foreach (string key in new[] { "avatar", "ground" })
            if (doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && !_files.PictureExists(v.GetString()))
                Missing.Add($"camera: {ContentCatalog.CameraTable} \"{key}\" names \"{v.GetString()}\", which has no picture");
    }

    private void SoundClips()
    {
        // Each key maps to one .wav named by its number. Sounds counts just the playable ones,
        // unlike Pictures.
        foreach (int key in ContentCatalog.SoundKeys)
        {
            string file = _files.Full($"{ContentCatalog.SoundsFolder}{key}.wav");
            if (!File.Exists(file)) Missing.Add($"sound: key {key} has no {ContentCatalog.SoundsFolder}{key}.wav");
            else if (!ContentFiles.IsPlayableWav(file)) Missing.Add($"sound: {file} is not a PCM WAV with samples");
            else Sounds++;
        }
    }
}
