using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Scenes;

namespace Varnelo;

// Sprite-drawn entities: their scene objects.
public unsafe partial class MonoCharacter
{
    public virtual void UpdateTemp()
    {
        for (int i = 0; i < objsPtrList.Length && i < objsList.Count; i++)
        {
            var r = (PackPixelData*)objsPtrList[i];
            var obj = objsList[i];
            if (obj == null) continue;
            Place(obj, new Vector3(r->pos.c0.X, r->pos.c0.Y, r->depth / 100), r->dir.X, 0f);
            var drawer = FirstChildDrawer(obj);
            if (drawer == null) continue;
            drawer.SetVector("_AnimData", new Vector4(r->animIndex, r->beHit, -r->animTimeOffset, 0f));
            r->beHit -= 1;
            if (r->hp < 0) r->entityState = EntityState.Dead;
        }
    }

    public virtual void LoadSprite(BornEventData data)
    {
        ((PackPixelData*)data.packPixelDataIntPtr)->curPixelIndex = data.countneedToRender;
        LoadSprite(data.packPixelDataIntPtr);
    }

    public virtual void LoadSprite(IntPtr handle)
    {
        objsPtrList.Add(handle);
        objsList.Add(LoadObj(handle));
    }

    public virtual SceneObject LoadObj(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        string name = GetPrefabName(handle);
        if (string.IsNullOrEmpty(name)) return LoadObj1(handle);
        var obj = ResourcesManager.Instance.GetObject<SceneObject>(name);
        if (obj == null) return null;
        obj.SetActive(true);
        obj.SetParent(parent);
        obj.position = r->pos.c0;
        var drawer = FirstChildDrawer(obj);
        if (drawer != null)
        {
            drawer.SetVector("_AnimData", new Vector4(0f, 0f, _random.NextInt(0, 100), 0f));
            drawer.sprite = Resources.LoadSprite(instancePixel.GetPath(r->pixelType));
        }
        return obj;
    }

    public virtual SceneObject LoadObj1(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        var obj = ResourcesManager.Instance.GetObject<SceneObject>(instancePixel.GetPath(r->pixelType));
        if (obj == null) return null;
        obj.SetActive(true);
        obj.SetParent(parent);
        var p = obj.position;
        obj.position = new Vector3(r->pos.c0.X, p.Y, p.Z);
        return obj;
    }

    /// <summary>
    /// A sprite-drawn entity that changes look keeps its scene object and only takes the new look's
    /// sprite, as a recycled object would: every character object is one bare object over one drawing
    /// child, so this is the object the new look would have been given, without making one whenever
    /// its look's pool is empty (workers, visitors and refugees change look all day). False, with
    /// nothing changed, when the object is not of that shape or the new look has no sprite.
    /// </summary>
    protected virtual bool Redress(IntPtr handle, int toPixelType)
    {
        int at = IndexOf(objsPtrList, handle);
        var obj = at >= 0 && at < objsList.Count ? objsList[at] : null;
        if (obj == null || !PlainSpriteObject(obj)) return false;
        var sprite = Resources.LoadSprite(instancePixel.GetPath(toPixelType));
        if (sprite == null) return false;
        var r = (PackPixelData*)handle;
        r->pixelType = toPixelType;
        var drawer = FirstChildDrawer(obj);
        drawer.sprite = sprite;
        // A template object starts its animation at a random frame (the same draw as a fresh load).
        if (!string.IsNullOrEmpty(GetPrefabName(handle))) drawer.SetVector("_AnimData", new Vector4(0f, 0f, _random.NextInt(0, 100), 0f));
        return true;
    }

    private static bool PlainSpriteObject(SceneObject obj)
    {
        if (obj.spriteDrawer != null || obj.childCount != 1) return false;
        var child = obj.GetChild(0);
        return child.spriteDrawer != null && child.childCount == 0 && child.localPosition == Vector3.Zero
            && child.localScale == Vector3.One && child.localEulerAngles == Vector3.Zero;
    }

    public virtual string GetPrefabName(IntPtr handle)
    {
        int t = ((PackPixelData*)handle)->pixelType;
        if (t >= 30001 && t <= 30002) return "Role/RoleAstarte";
        if (t >= 30021 && t <= 30034) return "Role/RoleMaid";
        if (t >= 30050 && t <= 30069) return "Role/RoleNor";
        if (t >= 80001 && t <= 80004) return "Animal";
        if (t >= 90000 && t <= 90006) return "Tree";
        return null;
    }

    public virtual void RemoveObj(IntPtr handle)
    {
        int at = IndexOf(objsPtrList, handle);
        if (at < 0) return;
        objsPtrList.RemoveAt(at);
        SceneObject obj = at < objsList.Count ? objsList[at] : null;
        if (at < objsList.Count) objsList.RemoveAt(at);
        if (obj == null) return;
        obj.SetActive(false);
        string name = GetPrefabName(handle);
        if (string.IsNullOrEmpty(name)) name = instancePixel.GetPath(((PackPixelData*)handle)->pixelType);
        ResourcesManager.Instance.SetObj(name, obj);
    }
}
