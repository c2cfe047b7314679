/*
 * Turns two JSON tables, one of pixel maps and one of movement timings, into look templates and
 * hands them to PixelContainer. Awake starts the work: LoadFromResources reads the texts, Parse
 * joins the tables by pixelType, and Register passes the result on. Within Parse, Entries walks a
 * table's array and a Reader takes typed fields from one entry, so a bad value costs a field or an
 * entry while malformed JSON costs the table. The store receives struct copies that point into
 * lists owned by the assets here, which is why Dispose withdraws them from the store before
 * freeing them.
 */
using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The look templates of the scene: every pixel-map asset with its movement data, registered with the
/// store in list order when the scene starts (before anything pixel-drawn is spawned).
/// </summary>
public sealed class RoleTemPlate : SceneComponent
{
    public const string PixelMapsFile = "Data/PixelMaps.json";
    public const string MovementFile = "Data/Movement.json";

    public List<PixelMapData> data = new();
    /// <summary>Movement records of looks that have no pixel-map asset (sprite-drawn weapons and roles).</summary>
    public List<(int pixelType, EntityMovementData movement)> extraMovement = new();

    /// <summary>When the scene object is created: read the tables unless the list was set, and register every look.</summary>
    protected override void Awake()
    {
        if (data.Count == 0 && extraMovement.Count == 0)
        {
            // The loaded template only carries the two lists here; this component takes them over
            // and so becomes the one that frees the pixel maps.
            var loaded = LoadFromResources();
            data = loaded.data;
            extraMovement = loaded.extraMovement;
        }
        Register(PixelContainer.Instance);
    }

    /// <summary>The assets are unloaded with their scene object.</summary>
    protected override void OnDestroy() => Dispose();

    /// <summary>Builds the templates from the data tables in the resource folder.</summary>
    public static RoleTemPlate LoadFromResources()
    {
        string maps = Resources.LoadText(PixelMapsFile);
        string moves = Resources.LoadText(MovementFile);
        // The combined paths serve only as names in log messages; the texts are already read.
        return Parse(maps, Path.Combine(Resources.root, PixelMapsFile), moves, Path.Combine(Resources.root, MovementFile), Resources.LoadPicture);
    }

    /// <summary>
    /// Builds templates from the two tables' texts. Faulty entries are logged with the file name and
    /// skipped (no code) or become empty maps (bad picture); a faulty table is logged and ignored.
    /// </summary>
    public static RoleTemPlate Parse(string pixelMapsJson, string pixelMapsName, string movementJson, string movementName,
        Func<string, Picture> loadPicture)
    {
        var t = new RoleTemPlate();
        // Movement is parsed first so that each pixel-map entry below can look up its record by
        // code. The separate order list keeps file order, which a Dictionary does not promise when
        // enumerated.
        var movement = new Dictionary<int, EntityMovementData>();
        var movementOrder = new List<int>();
        foreach (var (entry, index) in Entries(movementJson, movementName))
        {
            var r = new Reader(entry, movementName, index);
            if (!r.Int("pixelType", out int code, required: true)) continue;
            var m = new EntityMovementData
            {
                checkPosBegin = r.ReadInt2("checkPosBegin"),
                checkLen = r.ReadInt2("checkLen"),
                angle = r.IntOr("angle", 0),
                showTime = r.IntOr("showTime", 0),
                showTimeOffset = r.IntOr("showTimeOffset", 0),
                rotationTime = r.FloatOr("rotationTime", 0),
                rotationOffset = r.ReadInt2("rotationOffset"),
            };
            // Without an attackData object the record keeps the AttackData it was constructed
            // with: zero times, no sound, no loop.
            if (entry.TryGetProperty("attackData", out var a) && a.ValueKind == JsonValueKind.Object)
            {
                // The nested reader gets the outer entry's index, so its log lines still point at
                // the array position.
                var ar = new Reader(a, movementName, index);
                m.attackData.beginTime = ar.FloatOr("beginTime", 0);
                m.attackData.showTime = ar.IntOr("showTime", 0);
                m.attackData.playSound = ar.BoolOr("playSound", false);
                m.attackData.loop = ar.BoolOr("loop", false);
            }
            if (movement.TryAdd(code, m)) movementOrder.Add(code);
            else Log.Error($"{movementName}: entry {index}: look {code} is listed twice; the first entry is kept");
        }

        var withMap = new HashSet<int>();
        foreach (var (entry, index) in Entries(pixelMapsJson, pixelMapsName))
        {
            var r = new Reader(entry, pixelMapsName, index);
            if (!r.Int("pixelType", out int code, required: true)) continue;
            // The two sizes matter only when no picture is set, because Build takes the picture's
            // own size otherwise. Negative values are raised to 0.
            var asset = new PixelMapData
            {
                pixelType = code,
                width = Math.Max(0, r.IntOr("width", 0)),
                height = Math.Max(0, r.IntOr("height", 0)),
            };
            // Leaves MovementData null when the look has no movement entry; Register then skips
            // it. The object is shared with the dictionary, not copied.
            movement.TryGetValue(code, out asset.MovementData);
            string picturePath = r.StringOr("picture", null);
            // An entry without a picture is legal and logs nothing: it yields an empty map of the
            // given width and height. A picture that fails to load ends the same way, since
            // _textureData stays null, but is logged.
            if (!string.IsNullOrEmpty(picturePath))
            {
                var picture = loadPicture?.Invoke(picturePath);
                if (picture != null)
                {
                    asset._textureData = new TextureData
                    {
                        pixelID = code,
                        size = r.FloatOr("size", 1f),
                        speed = r.IntOr("speed", 0),
                        pos = r.ReadVector3("pos"),
                        texture2D = picture,
                    };
                }
                else Log.Error($"{pixelMapsName}: look {code}: picture \"{picturePath}\" missing or unreadable; its pixel map is empty");
            }
            // Repeated codes are not filtered here. Both assets are kept and freed later, while
            // the store accepts the first and logs the second.
            t.data.Add(asset);
            withMap.Add(code);
        }
        // What remains are movement records that no pixel-map entry claimed, added in file order.
        foreach (int code in movementOrder)
            if (!withMap.Contains(code)) t.extraMovement.Add((code, movement[code]));
        return t;
    }

    /// <summary>Registers every look with the store in list order; a code already known keeps its first entry.</summary>
    public void Register(PixelContainer store)
    {
        foreach (var asset in data)
        {
            // GetPixelData builds the map on its first call, so the cost of reading each picture's
            // pixels falls here. The copy shares the asset's lists and must not outlive them in
            // the store.
            store.AddRolePixelDataDic(asset.pixelType, asset.GetPixelData());
            if (asset.MovementData != null) store.AddMovenemtMap(asset.pixelType, asset.MovementData);
        }
        foreach (var (code, m) in extraMovement) store.AddMovenemtMap(code, m);
    }

    /// <summary>Frees the pixel maps' lists.</summary>
    public void Dispose()
    {
        // The store must not keep copies that point into lists freed here.
        var store = PixelContainer.HasInstance ? PixelContainer.Instance : null;
        // The order matters: ForgetPixelData recognises the map by its list pointers, and
        // asset.Dispose resets those. A look that another template registered under the same code
        // has different pointers and stays. HasInstance is tested first because Instance would
        // build a store just to clean it.
        foreach (var asset in data)
        {
            store?.ForgetPixelData(asset.pixelType, asset._pixelDatas);
            asset.Dispose();
        }
        data.Clear();
        extraMovement.Clear();
    }

    /// <summary>
    /// A lazy iterator: the document stays open only while the caller loops, so an entry must be
    /// read inside the loop body and not kept. The index is zero-based.
    /// </summary>
    private static IEnumerable<(JsonElement entry, int index)> Entries(string json, string fileName)
    {
        if (json == null) yield break;
        JsonDocument doc;
        // Only the parsing sits in the try, because C# forbids yield return inside a try block
        // that has a catch.
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error($"{fileName}: not valid JSON ({e.Message}); table ignored");
            yield break;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{fileName}: expected a JSON array of entries; table ignored");
                yield break;
            }
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object) yield return (e, i);
                else Log.Error($"{fileName}: entry {i}: not an object; skipped");
                // Skipped elements count too, so the index matches the position in the file: for
                // an object, a number and an object, the yielded indexes are 0 and 2.
                i++;
            }
        }
    }

    /// <summary>Reads typed fields with defaults; a present field of the wrong type is logged once.</summary>
    private readonly struct Reader
    {
        private readonly JsonElement _e;
        private readonly string _file;
        private readonly int _index;

        public Reader(JsonElement e, string file, int index) { _e = e; _file = file; _index = index; }

        private void Bad(string key, string want) =>
            Log.Error($"{_file}: entry {_index}: \"{key}\" should be {want}; default used");

        /// <summary>
        /// Returns false with value 0 when the field is missing, null or not a 32-bit integer; 1.5
        /// and 3000000000 both fail. A missing optional field is silent, and "required" only
        /// changes what is logged: the caller does the skipping.
        /// </summary>
        public bool Int(string key, out int value, bool required = false)
        {
            value = 0;
            if (!_e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (required) Log.Error($"{_file}: entry {_index}: \"{key}\" missing; skipped");
                return false;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value)) return true;
            if (required) Log.Error($"{_file}: entry {_index}: \"{key}\" should be a 32-bit integer; skipped");
            else Bad(key, "a 32-bit integer");
            return false;
        }

        public int IntOr(string key, int fallback) => Int(key, out int v) ? v : fallback;

        public float FloatOr(string key, float fallback)
        {
            if (!_e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            // The range test runs before the cast because 1e39 is a finite double but would become
            // infinity as a float.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                return (float)d;
            Bad(key, "a number");
            return fallback;
        }

        public bool BoolOr(string key, bool fallback)
        {
            if (!_e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Bad(key, "true or false");
            return fallback;
        }

        public string StringOr(string key, string fallback)
        {
            if (!_e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Bad(key, "a string");
            return fallback;
        }

        /// <summary>
        /// Fills the span only if the array has exactly n finite numbers; the span must hold at
        /// least n. On a malformed field it is cleared, so no partial result is left behind.
        /// </summary>
        private bool Numbers(string key, int n, Span<double> into)
        {
            if (!_e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return false;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == n)
            {
                int i = 0;
                bool ok = true;
                // The index advances only for number elements, so it cannot pass n. After a bad
                // element later numbers land in earlier slots, which is harmless as ok stays false
                // and the span is cleared.
                foreach (var x in v.EnumerateArray())
                    ok &= x.ValueKind == JsonValueKind.Number && x.TryGetDouble(out into[i++]) && double.IsFinite(into[i - 1]);
                if (ok) return true;
            }
            Bad(key, $"an array of {n} numbers");
            into.Clear();
            return false;
        }

        public Int2 ReadInt2(string key)
        {
            Span<double> d = stackalloc double[2];
            if (!Numbers(key, 2, d)) return default;
            // Values arrive as doubles, so 2.0 is accepted and 2.5 is not. The limit is symmetric,
            // which also rejects -2147483648. One bad component makes the whole pair default to
            // zeros.
            if (d[0] != Math.Floor(d[0]) || d[1] != Math.Floor(d[1]) || Math.Abs(d[0]) > int.MaxValue || Math.Abs(d[1]) > int.MaxValue)
            {
                Bad(key, "two 32-bit integers");
                return default;
            }
            return new Int2((int)d[0], (int)d[1]);
        }

        public Vector3 ReadVector3(string key)
        {
            Span<double> d = stackalloc double[3];
            return Numbers(key, 3, d) ? new Vector3((float)d[0], (float)d[1], (float)d[2]) : default;
        }
    }
}
