using System.Numerics;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>Item sprites animate by the "_AnimData" vector (row, 0, phase, 0); a random phase keeps identical items out of step.</summary>
internal static class ItemAnim
{
    public const string Property = "_AnimData";

    /// <summary>The sprite of an object's first child, or null.</summary>
    public static SpriteDrawer FirstChildSprite(SceneObject obj) =>
        obj != null && obj.childCount > 0 ? obj.GetChild(0).spriteDrawer : null;

    public static void Set(SpriteDrawer sprite, int animIndex, ref XorShift random) =>
        sprite.SetVector(Property, new Vector4(animIndex, 0, random.NextFloat(), 0));
}

/// <summary>A single animated item sprite: gives its first child's sprite its row and a random phase.</summary>
public sealed class NPCAnim : SceneComponent
{
    public int animIndex;

    protected override void Awake() => Apply();

    /// <summary>Sets the animation data again (after <see cref="animIndex"/> was changed).</summary>
    public void Apply()
    {
        var sprite = ItemAnim.FirstChildSprite(sceneObject);
        if (sprite == null) return;
        var random = XorShift.FromClock();
        ItemAnim.Set(sprite, animIndex, ref random);
    }
}

/// <summary>A group of items of one type placed in the scene; registers them with the carried-item registry while enabled.</summary>
public sealed class NPCAnimList : SceneComponent
{
    public ItemType type;
    public List<ItemData> itemList = new();

    protected override void OnEnable()
    {
        var random = XorShift.FromClock();
        foreach (var item in itemList)
        {
            if (item?.majorItem == null) continue;
            var sprite = ItemAnim.FirstChildSprite(item.majorItem.obj);
            if (sprite != null) ItemAnim.Set(sprite, item.majorItem.animIndex, ref random);
            foreach (var attach in item.attachItems)
            {
                var s = ItemAnim.FirstChildSprite(attach?.obj);
                if (s != null) ItemAnim.Set(s, attach.animIndex, ref random);
            }
        }
        if (type != ItemType.Ignore) NPCContainer.Instance.Register(itemList, type);
    }

    protected override void OnDisable()
    {
        if (type == ItemType.Ignore) return;
        foreach (var item in itemList) NPCContainer.Instance.RemoveData(type, item);
    }
}

/// <summary>Keeps a linked sprite animating in step with this object's own sprite.</summary>
public sealed class UpdateAnimByParent : SceneComponent
{
    /// <summary>The linked sprite, set in the scene.</summary>
    public SpriteDrawer renderer;
    public SpriteDrawer selfRender;

    protected override void OnEnable() => selfRender = sceneObject?.spriteDrawer;

    protected override void Update()
    {
        if (renderer == null || selfRender == null) return;
        if (selfRender.TryGetVector(ItemAnim.Property, out var v)) renderer.SetVector(ItemAnim.Property, v);
    }
}
