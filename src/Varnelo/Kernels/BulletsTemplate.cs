using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;

namespace Varnelo;

/// <summary>
/// The scene's bullet template assets ("Data/Bullets.json") and the templates built from them. A file
/// that is missing or malformed is logged and gives no templates; entries that are malformed are
/// skipped one by one, so one bad entry never costs the rest.
/// </summary>
public sealed class BulletsTemplate
{
    public const string AssetPath = "Data/Bullets";

    public List<BulletComBineData> dataList = new();
    public Varnelo.Engine.Collections.NativeList<BulletTemp> bulletsDataList;

    /// <summary>Builds the templates into <see cref="BulletContainer"/> (once, when the scene starts).</summary>
    public void Create() => bulletsDataList = BulletContainer.Instance.Init(dataList);

    /// <summary>Reads the asset file below the resource folder; a missing file is logged and gives no templates.</summary>
    public static BulletsTemplate Load(string resourcesRoot)
    {
        string path = Path.Combine(resourcesRoot ?? "", AssetPath + ".json");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Warning("bullet templates: cannot read " + path + ": " + e.Message);
            return new BulletsTemplate();
        }
        return Parse(text, path);
    }

    public static BulletsTemplate Parse(string json, string source = AssetPath)
    {
        var result = new BulletsTemplate();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error("bullet templates: " + source + " is not valid JSON: " + e.Message);
            return result;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error("bullet templates: " + source + " must hold a JSON array");
                return result;
            }
            int index = 0;
            foreach (JsonElement item in doc.RootElement.EnumerateArray())
            {
                if (TryReadTemplate(item, out var t)) result.dataList.Add(t);
                else Log.Error("bullet templates: entry " + index + " of " + source + " skipped (needs skillID and Datas)");
                index++;
            }
        }
        return result;
    }

    private static bool TryReadTemplate(JsonElement e, out BulletComBineData t)
    {
        t = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("skillID", out var id) || !id.TryGetInt32(out int skill)) return false;
        if (!e.TryGetProperty("Datas", out var datas) || datas.ValueKind != JsonValueKind.Array) return false;
        t = new BulletComBineData { skillID = skill };
        foreach (JsonElement d in datas.EnumerateArray())
        {
            var detail = new BulletDetailData();
            if (d.ValueKind == JsonValueKind.Object)
            {
                if (d.TryGetProperty("type", out var ty)) detail.type = ReadType(ty);
                if (d.TryGetProperty("descripe", out var ds) && ds.ValueKind == JsonValueKind.String) detail.descripe = ds.GetString();
                if (d.TryGetProperty("bulletData", out var m)) detail.bulletData = ReadMatrix(m);
            }
            // Kept even when empty: entries are used by position.
            t.Datas.Add(detail);
        }
        return true;
    }

    private static BULLETDETAILTYPE ReadType(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n)) return (BULLETDETAILTYPE)n;
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(e.GetString(), true, out BULLETDETAILTYPE t)) return t;
        return BULLETDETAILTYPE.BASE;
    }

    // Four columns of [x, y]; missing columns or components are 0.
    private static Float2x4 ReadMatrix(JsonElement e)
    {
        var m = new Float2x4();
        if (e.ValueKind != JsonValueKind.Array) return m;
        int c = 0;
        foreach (JsonElement col in e.EnumerateArray())
        {
            if (c >= 4) break;
            Vector2 v = default;
            if (col.ValueKind == JsonValueKind.Array)
            {
                int k = 0;
                foreach (JsonElement f in col.EnumerateArray())
                {
                    if (k >= 2) break;
                    if (f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float x) && float.IsFinite(x))
                    {
                        if (k == 0) v.X = x; else v.Y = x;
                    }
                    k++;
                }
            }
            switch (c)
            {
                case 0: m.c0 = v; break;
                case 1: m.c1 = v; break;
                case 2: m.c2 = v; break;
                default: m.c3 = v; break;
            }
            c++;
        }
        return m;
    }
}
