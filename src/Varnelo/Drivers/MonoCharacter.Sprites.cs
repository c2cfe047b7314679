/*
 * Pairs each sprite-drawn entity's record with a scene object through two lists matched by index,
 * objsPtrList for handles and objsList for objects. LoadSprite appends to both, and UpdateTemp,
 * run from the fixed step, copies record state onto the objects. RemoveObj takes the pair out and
 * hands the object back under the key it was taken with.
 */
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
            // Lowered after the upload: a beHit of 3 reaches the drawer as 3 in this step and as 2
            // in the next, unless something sets it in between.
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
        // A null from LoadObj is stored too, since skipping it would shift every later object onto
        // the wrong record.
        objsList.Add(LoadObj(handle));
    }

    public virtual SceneObject LoadObj(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        string name = GetPrefabName(handle);
        if (string.IsNullOrEmpty(name)) return LoadObj1(handle);
        var obj = TakeObject(name, instancePixel.GetPath(r->pixelType));
        if (obj == null) return null;
        obj.SetActive(true);
        obj.SetParent(parent);
        obj.position = r->pos.c0;
        var drawer = FirstChildDrawer(obj);
        if (drawer != null)
        {
            // The random third component lasts only until UpdateTemp rewrites the whole vector
            // from the record.
            drawer.SetVector("_AnimData", new Vector4(0f, 0f, _random.NextInt(0, 100), 0f));
            drawer.sprite = Resources.LoadSprite(instancePixel.GetPath(r->pixelType));
        }
        return obj;
    }

    public virtual SceneObject LoadObj1(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        string path = instancePixel.GetPath(r->pixelType);
        var obj = TakeObject(path, path);
        if (obj == null) return null;
        obj.SetActive(true);
        obj.SetParent(parent);
        var p = obj.position;
        // Only X comes from the record here; UpdateTemp sets the full position later.
        obj.position = new Vector3(r->pos.c0.X, p.Y, p.Z);
        return obj;
    }

    /// <summary>
    /// Bounds are inclusive and the gaps matter: 30002 gives a template, while 30003 gives null,
    /// which sends LoadObj to LoadObj1 with the sprite path as key.
    /// </summary>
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
        // The key is worked out again from the record, so the record must still be readable and
        // its pixelType unchanged since loading, or the object is filed under another key.
        string name = GetPrefabName(handle);
        if (string.IsNullOrEmpty(name)) name = instancePixel.GetPath(((PackPixelData*)handle)->pixelType);
        // Must branch as TakeObject does, so that an object returns to the pool it came from.
        if (SharesObjects) SpriteObjects.Instance.GiveBack(name, obj);
        else
        {
            obj.SetActive(false);
            ResourcesManager.Instance.SetObj(name, obj);
        }
    }

    /// <summary>Whether this driver's objects come from and go back to the shared sprite objects.</summary>
    protected virtual bool SharesObjects => true;

    private SceneObject TakeObject(string key, string spritePath) =>
        SharesObjects ? SpriteObjects.Instance.Take(key, spritePath) : ResourcesManager.Instance.GetObject<SceneObject>(key);
}
