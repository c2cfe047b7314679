using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Content;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The carried items of the game scene, built from the scene table: per item type one group object
/// with its <see cref="NPCAnimList"/>, each item an object whose first child draws its sprite, so the
/// registry can lend them (seats by the tavern, fruit displays, the carriage's luggage). The service
/// counter where the bunny girl fetches what was ordered is scenery of the same table.
/// </summary>
public static class ItemScene
{
    public const string Table = ContentCatalog.SceneItemsTable;

    /// <summary>Items draw under the characters; a seat's table over the figure sitting at it.</summary>
    public const int FigureOrder = -3, ItemOrder = -2;

    /// <summary>The groups made, by item type (empty types have a group with no items).</summary>
    public static Dictionary<ItemType, NPCAnimList> Build(Scene scene)
    {
        var groups = new Dictionary<ItemType, NPCAnimList>();
        var root = scene.CreateObject("Items");
        using var doc = Read();
        if (doc == null) return groups;
        foreach (var group in doc.RootElement.EnumerateObject())
        {
            if (group.NameEquals("Counter"))
            {
                Counter(scene, root, group.Value);
                continue;
            }
            if (!Enum.TryParse(group.Name, out ItemType type) || type == ItemType.Ignore || !Enum.IsDefined(type))
            {
                Log.Error($"{Table}: \"{group.Name}\" is not an item type; its items are left out");
                continue;
            }
            if (group.Value.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{Table}: \"{group.Name}\" must be a list of items");
                continue;
            }
            var holder = scene.CreateObject(group.Name, root);
            var list = new NPCAnimList { type = type };
            int i = 0;
            foreach (var e in group.Value.EnumerateArray())
            {
                string what = $"{group.Name}[{i++}]";
                var major = Detail(scene, holder, e, what, type == ItemType.Female ? FigureOrder : ItemOrder);
                if (major == null) continue;
                var item = new ItemData { majorItem = major };
                if (e.TryGetProperty("attach", out var attach) && attach.ValueKind == JsonValueKind.Array)
                {
                    int k = 0;
                    foreach (var a in attach.EnumerateArray())
                    {
                        var d = Detail(scene, holder, a, $"{what}.attach[{k++}]", ItemOrder);
                        if (d != null) item.attachItems.Add(d);
                    }
                }
                list.itemList.Add(item);
            }
            // Added last, so it registers (and hides) the finished items when the scene enables it.
            holder.AddComponent(list);
            groups[type] = list;
        }
        return groups;
    }

    private static JsonDocument Read()
    {
        string text = Resources.Exists(Path(), ".json") ? Resources.LoadText(Path()) : null;
        if (text == null)
        {
            Log.Error($"{Table} is missing; the realm has no seats, fruit displays or luggage");
            return null;
        }
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            Log.Error($"{Table}: expected an object of item types");
        }
        catch (JsonException e)
        {
            Log.Error($"{Table} is not valid JSON ({e.Message}); the realm has no seats, fruit displays or luggage");
        }
        return null;
    }

    private static string Path() => Table[..^".json".Length];

    /// <summary>One placed object: a holder at the position and a "Sprite" child that draws it.</summary>
    private static ItemDetailData Detail(Scene scene, SceneObject parent, JsonElement e, string what, int order)
    {
        if (e.ValueKind != JsonValueKind.Object || !TryPosition(e, out var pos))
        {
            Log.Error($"{Table}: {what} needs a \"pos\" of three numbers; left out");
            return null;
        }
        string sprite = e.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        int anim = e.TryGetProperty("animIndex", out var a) && a.TryGetInt32(out int n) && n >= 0 ? n : 0;
        bool ignore = e.TryGetProperty("ignore", out var g) && g.ValueKind == JsonValueKind.True;
        var obj = Placed(scene, parent, what, sprite, pos, order);
        return new ItemDetailData { obj = obj, animIndex = anim, ignore = ignore };
    }

    private static SceneObject Placed(Scene scene, SceneObject parent, string name, string sprite, Vector3 pos, int order)
    {
        var obj = scene.CreateObject(name, parent);
        obj.position = pos;
        var drawer = scene.CreateObject("Sprite", obj).AddSpriteDrawer();
        drawer.sprite = Resources.LoadSprite(sprite);
        drawer.sortingOrder = order;
        if (drawer.sprite == null) Log.Error($"{Table}: {name} names the picture \"{sprite}\", which does not exist");
        return obj;
    }

    /// <summary>
    /// The service counter: a cook who animates by herself and the steam over her pot, which keeps
    /// in step with her ladle.
    /// </summary>
    private static void Counter(Scene scene, SceneObject root, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !TryPosition(e, out var pos))
        {
            Log.Error($"{Table}: \"Counter\" needs a \"pos\" of three numbers; left out");
            return;
        }
        string Pic(string key, string fallback) =>
            e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : fallback;
        var counter = Placed(scene, root, "Counter", Pic("sprite", "Items/Counter"), pos, ItemOrder);
        var cook = Placed(scene, counter, "Cook", Pic("cook", "Items/Cook"), pos + new Vector3(-6, 0, 0), FigureOrder);
        cook.AddComponent<NPCAnim>();
        var steam = Placed(scene, counter, "Steam", Pic("steam", "Items/Steam"), pos + new Vector3(14, 32, 0), ItemOrder);
        cook.GetChild(0).AddComponent(new UpdateAnimByParent { renderer = steam.GetChild(0).spriteDrawer });
    }

    private static bool TryPosition(JsonElement e, out Vector3 pos)
    {
        pos = default;
        if (!e.TryGetProperty("pos", out var p) || p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3) return false;
        Span<float> v = stackalloc float[3];
        int i = 0;
        foreach (var c in p.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Number || !c.TryGetSingle(out v[i]) || !float.IsFinite(v[i])) return false;
            i++;
        }
        pos = new Vector3(v[0], v[1], v[2]);
        return true;
    }
}
