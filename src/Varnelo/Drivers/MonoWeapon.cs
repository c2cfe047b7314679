using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Driver of carried weapons and tools: moved with their owners and drawn as sprites; they neither hit
/// (their bullets do) nor enter a grid.
/// </summary>
public unsafe class MonoWeapon : MonoCharacter
{
    /// <summary>Sprites of the first weapon codes; later codes load their own pictures.</summary>
    public SpriteAtlas _atlas;

    public MonoWeapon()
    {
        kRoleTemPlate = EntityType.Weapon;
        _atlas = Resources.LoadAtlas("图集/武器");
    }

    protected override void Update() => instanceAnim.RefreshData(indexs);

    protected override void FixedUpdate()
    {
        ReadCamera();
        UpdateMotion();
        UpdateTemp();
    }

    public override void AddToGrid(IntPtr handle) { }

    public override void LoadSprite(BornEventData data)
    {
        IntPtr handle = data.packPixelDataIntPtr;
        var r = (PackPixelData*)handle;
        objsPtrList.Add(handle);
        r->curPixelIndex = data.countneedToRender;
        string name = GetPrefabName(handle);
        SceneObject obj = string.IsNullOrEmpty(name) ? LoadObj1(handle) : ResourcesManager.Instance.GetObject<SceneObject>(name);
        if (obj != null && !string.IsNullOrEmpty(name))
        {
            obj.SetActive(true);
            obj.SetParent(parent);
            var drawer = FirstChildDrawer(obj);
            if (drawer != null)
            {
                string path = instancePixel.GetPath(r->pixelType);
                // A weapon missing from the atlas still shows its own picture rather than nothing.
                Sprite sprite = r->pixelType < 40101 ? _atlas?.GetSprite(path) : null;
                drawer.sprite = sprite ?? Resources.LoadSprite(path);
            }
        }
        objsList.Add(obj);
    }

    public override void UpdateTemp()
    {
        for (int i = 0; i < objsPtrList.Length && i < objsList.Count; i++)
        {
            var r = (PackPixelData*)objsPtrList[i];
            var obj = objsList[i];
            if (obj == null) continue;
            Place(obj, new Vector3(r->pos.c0.X, r->pos.c0.Y, r->depth / 100), r->dir.X, r->pos.c0.Z);
        }
    }

    // A weapon's picture may come from the atlas, so its objects keep to their own pools.
    protected override bool SharesObjects => false;

    public override string GetPrefabName(IntPtr handle)
    {
        int t = ((PackPixelData*)handle)->pixelType;
        if (t < 40051) return "Weapon";
        if (t <= 40053) return "Tool";
        if (t >= 40101 && t <= 40200) return "Weapon2";
        if (t == 40201) return "ServerSkull";
        return null;
    }
}
