using Varnelo.Engine.Assets;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The scene objects of sprite-drawn entities, shared by the drivers. Nearly every such object is a bare
/// object over one drawing child, whatever its look, so those wait in one stack and are dressed in the
/// look's sprite when taken: a birth or a change of look whose own looks' objects are all in use takes
/// any idle one instead of making one. Objects of another shape keep the asset cache's pools by path.
/// A world's first driver loads every look and fills the stack with a reserve (<see cref="Prepare"/>),
/// so the realm makes no object and loads no picture while it plays, until it outgrows the reserve.
/// </summary>
public sealed class SpriteObjects
{
    private static readonly WorldSingleton<SpriteObjects> Single = new(() => new SpriteObjects());

    public static SpriteObjects Instance => Single.Instance;

    /// <summary>
    /// Objects the stack is filled to at the start: a day-30 realm draws about 150 sprite entities by day,
    /// and at night its samurai's fire waves and the crystals took the 256 there were then.
    /// </summary>
    public const int Reserve = 384;

    private readonly Stack<SceneObject> _idle = new(Reserve);
    // Per pool key (template name or look path): whether its fresh objects are plain and may be shared.
    private readonly Dictionary<string, bool> _plain = new();
    private bool _prepared;

    /// <summary>Shared objects waiting.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>
    /// Makes one object of each key (the templates, then every look's path), which loads every look's
    /// picture and tells which keys make plain objects, and tops the shared stack up to <see cref="Reserve"/>.
    /// Once per world.
    /// </summary>
    public void Prepare(Scene scene, IEnumerable<string> templates, IEnumerable<string> lookPaths)
    {
        if (_prepared || scene == null) return;
        _prepared = true;
        _scene = scene;
        foreach (var key in templates) Learn(key);
        foreach (var key in lookPaths) Learn(key);
        TopUp(Reserve);
    }

    /// <summary>
    /// Objects kept idle beyond what a realm that has just come up already uses: a loaded realm may
    /// use the whole reserve at once (a day-30 realm's night emptied it), and its first volleys and
    /// crystals then made objects in play.
    /// </summary>
    public const int Headroom = 64;

    /// <summary>Tops the shared stack up to <paramref name="idle"/> objects (the reserve at first; <see cref="Headroom"/> once a realm is up).</summary>
    public void TopUp(int idle)
    {
        if (_scene == null) return;
        while (_idle.Count < idle)
        {
            var o = _scene.CreateObject("Sprite object");
            _scene.CreateObject("Sprite", o).AddSpriteDrawer();
            o.SetActive(false);
            _idle.Push(o);
        }
    }

    private Scene _scene;

    private void Learn(string key)
    {
        if (string.IsNullOrEmpty(key) || _plain.ContainsKey(key)) return;
        var fresh = ResourcesManager.Instance.GetObject<SceneObject>(key);
        if (fresh == null) return;
        _plain[key] = IsPlain(fresh);
        GiveBack(key, fresh);
    }

    /// <summary>
    /// An object for pool key <paramref name="key"/> drawn with the picture at <paramref name="spritePath"/>:
    /// an idle one of the key's own, else a shared one dressed in that picture, else a new one.
    /// </summary>
    public SceneObject Take(string key, string spritePath)
    {
        var cache = ResourcesManager.Instance;
        if (key == null) return null;
        if (cache.CountOf(typeof(SceneObject), key) == 0 && _idle.Count > 0 && _plain.TryGetValue(key, out bool plain) && plain)
        {
            var sprite = Resources.LoadSprite(spritePath);
            if (sprite != null)
            {
                var o = _idle.Pop();
                o.GetChild(0).spriteDrawer.sprite = sprite;
                return o;
            }
        }
        var got = cache.GetObject<SceneObject>(key);
        if (got != null && !_plain.ContainsKey(key)) _plain[key] = IsPlain(got);
        return got;
    }

    /// <summary>Hides an object no longer used and keeps it: shared when plain, else in its key's pool.</summary>
    public void GiveBack(string key, SceneObject obj)
    {
        if (obj == null) return;
        obj.SetActive(false);
        if (key != null && _plain.TryGetValue(key, out bool plain) && plain && IsPlain(obj)) _idle.Push(obj);
        else ResourcesManager.Instance.SetObj(key, obj);
    }

    /// <summary>A bare object over one untouched drawing child: any look can be drawn on it by its sprite alone.</summary>
    public static bool IsPlain(SceneObject obj)
    {
        if (obj.spriteDrawer != null || obj.childCount != 1 || obj.localScale != System.Numerics.Vector3.One) return false;
        var child = obj.GetChild(0);
        var d = child.spriteDrawer;
        return d != null && child.childCount == 0 && child.localPosition == System.Numerics.Vector3.Zero
            && child.localScale == System.Numerics.Vector3.One && child.localEulerAngles == System.Numerics.Vector3.Zero
            && d.enabled && d.color == System.Numerics.Vector4.One && !d.flipX && !d.flipY && d.sortingOrder == 0 && d.material == null;
    }
}
