using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The weapon picture a building shows: guns and bows (below 40101) come from the weapon atlas on a
/// "Weapon" object, blades and the rest use their own picture on a "Weapon2" object; only one of the
/// two is shown. The statue adds the lock over entries not bought yet.
/// </summary>
public sealed class WeaponShowcase
{
    public const string LockPath = "锁", AtlasPath = "图集/武器";
    public const float Scale = 1.5f;
    // Over the building's own pixels, under the cursor and the price.
    public const int Order = 20;

    private readonly SceneObject gun, blade, lockObj;
    private readonly SpriteAtlas atlas;
    private Vector3 at;

    public SceneObject Gun => gun;
    public SceneObject Blade => blade;
    public SceneObject Lock => lockObj;
    public SpriteAtlas Atlas => atlas;

    private WeaponShowcase(Vector3 at, bool withLock)
    {
        this.at = at;
        atlas = Resources.LoadAtlas(AtlasPath);
        gun = Make(GunTemplate, at, Scale, Order);
        blade = Make(BladeTemplate, at, Scale, Order);
        if (withLock) lockObj = Make(LockPath, at, Scale, Order + 1);
    }

    /// <summary>A showcase at <paramref name="at"/>, or null where no scene draws (headless rule tests).</summary>
    public static WeaponShowcase Create(Vector3 at, bool withLock) => Scene.Active == null ? null : new WeaponShowcase(at, withLock);

    public const string GunTemplate = "Weapon", BladeTemplate = "Weapon2";

    /// <summary>A hidden picture object from <paramref name="template"/> at <paramref name="at"/>; null when the template is missing.</summary>
    public static SceneObject Make(string template, Vector3 at, float scale, int order)
    {
        var o = ResourcesManager.Instance.GetObject<SceneObject>(template);
        if (o == null) return null;
        o.SetParent(null);   // a recycled weapon object may still hang under a driver
        o.position = at;
        o.localScale = new Vector3(scale, scale, 1);
        var d = o.GetSpriteDrawerInChildren();
        if (d != null) d.sortingOrder = order;
        o.SetActive(false);
        return o;
    }

    /// <summary>Whether a weapon's picture comes from the atlas (guns and bows) or is its own picture.</summary>
    public static bool FromAtlas(int pixelType) => pixelType < 40101;

    /// <summary>The picture of <paramref name="pixelType"/>, found by its resource path; null when it has none.</summary>
    public static Sprite PictureOf(int pixelType, SpriteAtlas atlas)
    {
        string path = pixelType == 0 ? null : PixelContainer.Instance.GetPath(pixelType);
        if (path == null) return null;
        return (FromAtlas(pixelType) ? atlas?.GetSprite(path) : null) ?? ResourcesManager.Instance.GetObject<Sprite>(path);
    }

    /// <summary>One hidden picture object of a weapon (a ring's place), from the template its kind uses.</summary>
    public static SceneObject Picture(int pixelType, SpriteAtlas atlas, float scale)
    {
        var o = Make(FromAtlas(pixelType) ? GunTemplate : BladeTemplate, Vector3.Zero, scale, Order);
        var d = o?.GetSpriteDrawerInChildren();
        var sprite = PictureOf(pixelType, atlas);
        if (d != null && sprite != null) d.sprite = sprite;
        return o;
    }

    public void MoveTo(Vector3 at)
    {
        this.at = at;
        if (gun != null) gun.position = at;
        if (blade != null) blade.position = at;
        if (lockObj != null) lockObj.position = at;
    }

    /// <summary>Shows the picture of <paramref name="pixelType"/>, with the lock while <paramref name="locked"/>; 0 hides all.</summary>
    public void Show(int pixelType, bool locked)
    {
        lockObj?.SetActive(pixelType != 0 && locked);
        bool fromAtlas = FromAtlas(pixelType);
        var sprite = PictureOf(pixelType, atlas);
        var on = fromAtlas ? gun : blade;
        var off = fromAtlas ? blade : gun;
        off?.SetActive(false);
        if (on == null) return;
        var d = on.GetSpriteDrawerInChildren();
        if (d != null && sprite != null) d.sprite = sprite;
        on.SetActive(sprite != null);
        // The lock goes over the middle of the picture, not over its grip (the pivot).
        if (lockObj != null && sprite != null)
            lockObj.position = at + new Vector3((0.5f - sprite.pivotX) * sprite.worldWidth * Scale, 0, 0);
    }
}
