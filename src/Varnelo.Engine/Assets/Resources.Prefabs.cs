using System.Numerics;
using System.Text.Json;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.Assets;

// Scene objects by resource path: built from a template file, by a factory the game registered, or as a
// plain object drawing the picture at the path.
public static partial class Resources
{
    private static readonly Dictionary<string, Func<Scene, SceneObject>> Prefabs = new();

    /// <summary>Makes <see cref="Instantiate"/> build objects for a path in code.</summary>
    public static void RegisterPrefab(string path, Func<Scene, SceneObject> factory)
    {
        if (path == null) return;
        if (factory == null) Prefabs.Remove(path);
        else Prefabs[path] = factory;
    }

    public static void ClearPrefabs() => Prefabs.Clear();

    /// <summary>
    /// A new scene object for a resource path, from the first of: a template file `PATH.prefab.json`
    /// or `Prefabs/PATH.json`; a prefab registered in code; an object named after the path with one
    /// child "Sprite" drawing the picture at PATH. Null when there is nothing at the path.
    /// Template JSON (every key optional):
    /// <c>{"name":"x","position":[x,y,z],"scale":[x,y],"rotation":0,"sprite":"path","spriteDrawer":true,
    ///     "sortingOrder":0,"active":true,"children":[ ...same... ]}</c>.
    /// "spriteDrawer": true gives the node a drawer. A node's "sprite" goes to its own drawer, or, when
    /// only its descendants have drawers, to the first of those; a sprite that does not exist is left
    /// out (the game may set it later).
    /// </summary>
    public static SceneObject Instantiate(string path, SceneObject parent = null, Scene scene = null)
    {
        scene ??= parent?.scene ?? Scene.Active;
        if (scene == null || path == null) return null;
        SceneObject o = null;
        string json = Resolve(path + ".prefab", ".json") ?? Resolve(TemplatesFolder + path, ".json");
        if (json != null)
        {
            var doc = ParseJson(json);
            if (doc != null)
                using (doc) o = BuildPrefab(scene, doc.RootElement, LastSegment(path), 0);
        }
        else if (Prefabs.TryGetValue(path, out var factory))
        {
            try { o = factory(scene); }
            catch (Exception e) { Log.Error($"prefab '{path}': {e.GetType().Name}: {e.Message}"); }
        }
        else
        {
            var sprite = LoadSprite(path);
            if (sprite != null)
            {
                o = scene.CreateObject(LastSegment(path));
                var child = scene.CreateObject("Sprite", o);
                child.AddSpriteDrawer().sprite = sprite;
            }
        }
        if (o != null && parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>Folder of scene-object template files.</summary>
    public const string TemplatesFolder = "Prefabs/";

    private static SceneObject BuildPrefab(Scene scene, JsonElement e, string fallbackName, int depth)
    {
        string name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : fallbackName;
        var o = scene.CreateObject(name);
        if (e.ValueKind != JsonValueKind.Object) return o;
        if (TryVec3(e, "position", out var pos)) o.localPosition = pos;
        if (TryVec2(e, "scale", out var sc)) o.localScale = new Vector3(sc, 1);
        if (e.TryGetProperty("rotation", out var rot) && rot.TryGetSingle(out float rz)) o.localEulerAngles = new Vector3(0, 0, rz);
        bool ownDrawer = e.TryGetProperty("spriteDrawer", out var sd) && sd.ValueKind == JsonValueKind.True;
        if (ownDrawer) o.AddSpriteDrawer();
        if (e.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array && depth < 16)
        {
            int i = 0;
            foreach (var k in kids.EnumerateArray())
                BuildPrefab(scene, k, name + "_" + i++, depth + 1).SetParent(o);
        }
        if (e.TryGetProperty("sprite", out var sp) && sp.ValueKind == JsonValueKind.String)
        {
            var d = o.spriteDrawer ?? (ownDrawer ? null : FirstDrawerBelow(o)) ?? o.AddSpriteDrawer();
            string spritePath = sp.GetString();
            if (Exists(spritePath)) d.sprite = LoadSprite(spritePath);
            if (e.TryGetProperty("sortingOrder", out var so) && so.TryGetInt32(out int order)) d.sortingOrder = order;
        }
        else if (o.spriteDrawer != null && e.TryGetProperty("sortingOrder", out var so) && so.TryGetInt32(out int order))
            o.spriteDrawer.sortingOrder = order;
        if (e.TryGetProperty("active", out var act) && act.ValueKind == JsonValueKind.False) o.SetActive(false);
        return o;
    }

    private static SpriteDrawer FirstDrawerBelow(SceneObject o)
    {
        for (int i = 0; i < o.childCount; i++)
        {
            var d = o.GetChild(i).GetSpriteDrawerInChildren();
            if (d != null) return d;
        }
        return null;
    }

    private static string LastSegment(string path)
    {
        int i = path.LastIndexOf('/');
        return i >= 0 ? path[(i + 1)..] : path;
    }

    private static bool TryVec3(JsonElement e, string prop, out Vector3 v)
    {
        v = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(prop, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() < 2) return false;
        if (!a[0].TryGetSingle(out float x) || !a[1].TryGetSingle(out float y)) return false;
        float z = a.GetArrayLength() > 2 && a[2].TryGetSingle(out float zz) ? zz : 0;
        v = new Vector3(x, y, z);
        return true;
    }
}
