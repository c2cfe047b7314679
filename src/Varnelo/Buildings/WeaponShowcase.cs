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

    private WeaponShowcase(Vector3 at, bool withLock)
    {
        this.at = at;
        atlas = Resources.LoadAtlas(AtlasPath);
        gun = Make("Weapon", at, false);
        blade = Make("Weapon2", at, false);
        if (withLock) lockObj = Make(LockPath, at, false);
    }

    /// <summary>A showcase at <paramref name="at"/>, or null where no scene draws (headless rule tests).</summary>
    public static WeaponShowcase Create(Vector3 at, bool withLock) => Scene.Active == null ? null : new WeaponShowcase(at, withLock);

    private static SceneObject Make(string path, Vector3 at, bool shown)
    {
        var o = ResourcesManager.Instance.GetObject<SceneObject>(path);
        if (o == null) return null;
        o.SetParent(null);   // a recycled weapon object may still hang under a driver
        o.position = at;
        o.localScale = new Vector3(Scale, Scale, 1);
        var d = o.GetSpriteDrawerInChildren();
        if (d != null) d.sortingOrder = path == LockPath ? Order + 1 : Order;
        o.SetActive(shown);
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
        string path = pixelType == 0 ? null : PixelContainer.Instance.GetPath(pixelType);
        bool fromAtlas = pixelType < 40101;
        Sprite sprite = null;
        if (path != null)
            sprite = (fromAtlas ? atlas?.GetSprite(path) : null) ?? ResourcesManager.Instance.GetObject<Sprite>(path);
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
