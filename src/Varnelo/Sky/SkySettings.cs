/*
 * Turns the sky's JSON table into an object that SkyScene.Build copies into the painter. Load
 * fetches the text and Parse checks that it is a JSON object; if either step fails, the whole
 * table is replaced by Default. Otherwise Read goes through the keys, overwriting fields that
 * already hold built-in values, so a bad entry costs little more than itself. Moon positions are
 * read before weathers because their count sets the number of phases, and each weather needs a
 * colour for every phase.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo;

/// <summary>
/// Scene values of the day clock and the sky painter, read from "Data/Sky.json". Every fault is one log
/// line naming the file and falls back to a built-in value, so a bad table never stops the day.
/// </summary>
public sealed class SkySettings
{
    public const string Path = "Data/Sky";
    /// <summary>
    /// SkyScene indexes the layers array up to this count and hands six images to the painter by
    /// position, so DefaultLayers must supply as many entries.
    /// </summary>
    public const int LayerCount = 6;
    /// <summary>The day events use phases 0 (daybreak), 1 (morning) and 4 (dusk).</summary>
    public const int MinPhases = 5;

    /// <summary>
    /// At least 1 when it comes from the table, since the clock divides the step within a phase by
    /// it.
    /// </summary>
    public float timeLen = 1500f;
    /// <summary>
    /// Empty on a bare instance, like the moon positions; Default or Read has to fill both before
    /// the settings are usable.
    /// </summary>
    public List<WeatherTemplate> weathers = new();
    public List<Vector3> moonPositions = new();
    /// <summary>speed1 … speed5, in world units per second at full steering; layer 6 uses speed1.</summary>
    public float[] layerSpeeds = { 96f, 64f, 40f, 16f, 8f };
    /// <summary>
    /// Built afresh for each instance because ReadLayer edits the entries in place; a shared array
    /// would carry one table's values into the next.
    /// </summary>
    public SkyLayer[] layers = DefaultLayers();
    public string sky = "Background/sky";
    public float skyShade = 3f;
    public string moon = "Background/moon";
    public float bloomIntensity = 0.3f;
    public float bloomThreshold = 0.7f;

    /// <summary>
    /// Prefix for logged faults; Parse replaces it with the name its caller gives.
    /// </summary>
    private string _file = Path + ".json";

    /// <summary>
    /// The phase count is not stored in the table: it follows from the moon list, one position per
    /// phase.
    /// </summary>
    public int phases => moonPositions.Count;

    /// <summary>The built-in day: eight phases, an ordinary and a tenth-day weather.</summary>
    public static SkySettings Default()
    {
        // Nothing is padded here, so both default colour tables must be as long as DefaultMoon.
        // The lists are copies, which keeps later edits out of the static arrays.
        var s = new SkySettings();
        s.moonPositions.AddRange(DefaultMoon);
        s.weathers.Add(new WeatherTemplate { name = "ordinary", colors = new List<Vector4>(DefaultOrdinary) });
        s.weathers.Add(new WeatherTemplate { name = "tenth day", colors = new List<Vector4>(DefaultTenthDay) });
        return s;
    }

    /// <summary>Reads the table from the resource folder; a missing file gives the built-in day (logged).</summary>
    public static SkySettings Load()
    {
        string text = Resources.LoadText(Path);
        if (text == null)
        {
            Log.Error($"{Path}.json not found; the day runs on built-in sky values");
            return Default();
        }
        return Parse(text, Path + ".json");
    }

    public static SkySettings Parse(string text, string fileName)
    {
        var s = new SkySettings { _file = fileName };
        try
        {
            // The document is disposed on leaving the try block, so Read must copy values out and
            // keep no JsonElement.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            // Text such as "[]" is valid JSON, but TryGetProperty throws InvalidOperationException
            // on a non-object, which the catch below does not handle.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{fileName}: expected an object; the day runs on built-in sky values");
                return Default();
            }
            s.Read(root);
        }
        catch (JsonException e)
        {
            Log.Error($"{fileName} is not valid JSON ({e.Message}); the day runs on built-in sky values");
            return Default();
        }
        return s;
    }

    private void Read(JsonElement root)
    {
        if (root.TryGetProperty("timeLen", out var t))
        {
            // The kind is tested first because TryGetSingle throws on anything but a number.
            // IsFinite rejects values too large for a float, which can parse as infinity.
            if (t.ValueKind == JsonValueKind.Number && t.TryGetSingle(out float f) && float.IsFinite(f) && f >= 1f && f <= 1e7f) timeLen = f;
            else Fault($"\"timeLen\" must be a number of steps from 1 to 10000000; using {Num(timeLen)}");
        }

        // Must run before ReadWeathers, which takes its phase count from the list set here.
        ReadMoon(root);
        ReadWeathers(root);

        if (root.TryGetProperty("layerSpeeds", out var sp))
        {
            if (sp.ValueKind != JsonValueKind.Array) Fault("\"layerSpeeds\" must be an array of five numbers; using the built-in speeds");
            else
            {
                int i = 0;
                foreach (var v in sp.EnumerateArray())
                {
                    if (i >= layerSpeeds.Length) break;
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) layerSpeeds[i] = f;
                    else Fault($"\"layerSpeeds\"[{i}] is not a number; using {Num(layerSpeeds[i])}");
                    // Advances past a bad entry too, so later speeds keep their slots: [100, "x",
                    // 30] gives 100, 64, 30, 16, 8.
                    i++;
                }
            }
        }

        if (root.TryGetProperty("layers", out var ls))
        {
            if (ls.ValueKind != JsonValueKind.Array) Fault("\"layers\" must be an array; using the built-in layout");
            else
            {
                int i = 0;
                foreach (var l in ls.EnumerateArray())
                {
                    if (i >= LayerCount) break;
                    // Entries match layers by position; a shorter array leaves the remaining
                    // layers built in.
                    ReadLayer(l, i++);
                }
            }
        }

        sky = Text(root, "sky", sky);
        moon = Text(root, "moon", moon);
        skyShade = Number(root, "skyShade", skyShade, 0f, 16f);
        if (root.TryGetProperty("bloom", out var b))
        {
            if (b.ValueKind != JsonValueKind.Object) Fault("\"bloom\" must be an object; using the built-in bloom");
            else
            {
                bloomIntensity = Number(b, "intensity", bloomIntensity, 0f, 4f);
                bloomThreshold = Number(b, "threshold", bloomThreshold, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// All or nothing: a position's index is its phase, so dropping one bad entry would shift every
    /// later phase. Six good positions followed by a bad one give the built-in eight.
    /// </summary>
    private void ReadMoon(JsonElement root)
    {
        var list = new List<Vector3>();
        bool ok = root.TryGetProperty("moonPositions", out var mp) && mp.ValueKind == JsonValueKind.Array;
        if (ok)
        {
            foreach (var p in mp.EnumerateArray())
            {
                if (!TryFloats(p, 2, 3, out var v))
                {
                    ok = false;
                    break;
                }
                list.Add(new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f));
            }
        }
        // With four positions the clock's phase would wrap through 0 to 3 and never reach dusk at
        // 4.
        if (ok && list.Count >= MinPhases)
        {
            moonPositions = list;
            return;
        }
        Fault($"\"moonPositions\" must list at least {MinPhases} positions of two or three numbers, one per phase; using the built-in eight-phase day");
        moonPositions = new List<Vector3>(DefaultMoon);
    }

    private void ReadWeathers(JsonElement root)
    {
        int len = moonPositions.Count;
        if (root.TryGetProperty("weathers", out var ws) && ws.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var w in ws.EnumerateArray())
            {
                // A malformed weather still yields an entry, so the indices of those after it do
                // not move.
                weathers.Add(ReadWeather(w, i++, len));
            }
        }
        else Fault("\"weathers\" must be an array of weathers; using the built-in colours");
        // Reached by an empty array as well as a missing one; the list always ends up with at
        // least one weather.
        if (weathers.Count == 0)
        {
            var fallback = new WeatherTemplate { name = "ordinary", colors = new List<Vector4>(DefaultOrdinary) };
            // Lengthens but never cuts: a ten-phase day repeats the eighth colour twice, while a
            // five-phase day keeps all eight.
            Pad(fallback, len);
            weathers.Add(fallback);
        }
    }

    private WeatherTemplate ReadWeather(JsonElement w, int index, int len)
    {
        var t = new WeatherTemplate { name = "weather " + index.ToString(CultureInfo.InvariantCulture) };
        if (w.ValueKind != JsonValueKind.Object || !w.TryGetProperty("colors", out var cs) || cs.ValueKind != JsonValueKind.Array)
        {
            Fault($"weather {index} has no \"colors\" array; it shows plain white light");
            Pad(t, len);
            return t;
        }
        if (w.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) t.name = n.GetString();
        int c = 0;
        foreach (var col in cs.EnumerateArray())
        {
            if (TryFloats(col, 3, 4, out var v)) t.colors.Add(new Vector4(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f));
            else
            {
                Fault($"weather {index} colour {c} is not three or four numbers; using white");
                // The white placeholder holds the phase's place, so the following colours stay on
                // their own phases.
                t.colors.Add(Vector4.One);
            }
            c++;
        }
        if (t.colors.Count < len)
        {
            Fault($"weather {index} has {t.colors.Count} colours for {len} phases; the last one is repeated");
            // Five colours for eight phases: phases 5, 6 and 7 repeat the colour of phase 4.
            Pad(t, len);
        }
        return t;
    }

    private static void Pad(WeatherTemplate t, int len)
    {
        // With no colours at all, white is the filler, which gives the plain white light of a
        // weather without a "colors" array.
        var last = t.colors.Count > 0 ? t.colors[^1] : Vector4.One;
        while (t.colors.Count < len) t.colors.Add(last);
    }

    private void ReadLayer(JsonElement l, int i)
    {
        string name = $"layer {i + 1}";
        if (l.ValueKind != JsonValueKind.Object)
        {
            Fault($"{name} must be an object; using the built-in layer");
            return;
        }
        var layer = layers[i];
        layer.picture = Text(l, "picture", layer.picture);
        layer.bottom = Number(l, "bottom", layer.bottom, -1000f, 1000f);
        if (l.TryGetProperty("top", out var top))
        {
            // An explicit null clears the built-in top, as layer 4 may need, whereas an absent key
            // keeps it.
            if (top.ValueKind == JsonValueKind.Null) layer.top = null;
            else if (top.ValueKind == JsonValueKind.Number && top.TryGetSingle(out float f) && float.IsFinite(f)) layer.top = f;
            else Fault($"{name}: \"top\" must be a number or null");
        }
        // The cast drops any fraction, so 12.9 becomes 12.
        layer.order = (int)Number(l, "order", layer.order, -1000f, 1000f);
        layer.shade = Number(l, "shade", layer.shade, 0f, 16f);
    }

    /// <summary>
    /// Accepts an array of at least min numbers and returns at most max. Entries past max are not
    /// looked at, so [1, 2, 3, "x"] passes with a max of 3. Use values only when the result is
    /// true; a failure midway leaves it partly filled.
    /// </summary>
    private static bool TryFloats(JsonElement e, int min, int max, out float[] values)
    {
        values = null;
        if (e.ValueKind != JsonValueKind.Array) return false;
        int n = e.GetArrayLength();
        if (n < min) return false;
        values = new float[Math.Min(n, max)];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (i >= values.Length) break;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
            values[i++] = f;
        }
        return true;
    }

    private float Number(JsonElement r, string key, float fallback, float min, float max) =>
        SceneValues.Number(r, key, fallback, min, max, _file);

    private string Text(JsonElement r, string key, string fallback) => SceneValues.Text(r, key, fallback, _file);

    private void Fault(string what) => Log.Error($"{_file}: {what}");

    private static string Num(float f) => SceneValues.Num(f);

    // Layer k (1-based) is its scroll slot: 1 scrolls fastest and 4 drifts by itself.
    // The files hold: 1 near bushes, 2 forest, 3 hills, 4 clouds, 5 mountains, 6 the grass band.
    private static SkyLayer[] DefaultLayers() => new[]
    {
        new SkyLayer { picture = "Background/bg1", bottom = 2, order = 15, shade = 1f },
        new SkyLayer { picture = "Background/bg2", bottom = 10, order = 13, shade = 1.3f },
        new SkyLayer { picture = "Background/bg3", bottom = 20, order = 12, shade = 1.6f },
        new SkyLayer { picture = "Background/bg4", top = 0, order = 14, shade = 2f },
        new SkyLayer { picture = "Background/bg5", bottom = 20, order = 10, shade = 2f },
        new SkyLayer { picture = "Background/bg6", bottom = -3, order = 40, shade = 1f },
    };

    /// <summary>
    /// Indexed by phase, as are the colour tables below. ReadMoon falls back to this without
    /// checking its length, so it must hold at least MinPhases entries.
    /// </summary>
    private static readonly Vector3[] DefaultMoon =
    {
        new(560, -820, 0), new(-560, -820, 0), new(-560, -820, 0), new(-520, -700, 0),
        new(-480, -300, 0), new(-180, -90, 0), new(160, -70, 0), new(470, -260, 0),
    };

    private static readonly Vector4[] DefaultOrdinary =
    {
        new(1f, 0.8f, 0.66f, 1f), new(1f, 0.96f, 0.88f, 1f), new(1f, 1f, 1f, 1f), new(1f, 0.92f, 0.8f, 1f),
        new(0.95f, 0.62f, 0.48f, 1f), new(0.52f, 0.54f, 0.82f, 1f), new(0.44f, 0.47f, 0.76f, 1f), new(0.56f, 0.54f, 0.8f, 1f),
    };

    /// <summary>
    /// Default adds this second, making it weather index 1; ReadWeathers falls back to the ordinary
    /// table alone.
    /// </summary>
    private static readonly Vector4[] DefaultTenthDay =
    {
        new(0.96f, 0.72f, 0.7f, 1f), new(0.96f, 0.86f, 0.84f, 1f), new(0.95f, 0.9f, 0.9f, 1f), new(0.92f, 0.76f, 0.7f, 1f),
        new(0.9f, 0.46f, 0.4f, 1f), new(0.58f, 0.34f, 0.5f, 1f), new(0.5f, 0.28f, 0.44f, 1f), new(0.62f, 0.4f, 0.55f, 1f),
    };
}
