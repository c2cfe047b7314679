using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Driver of projectiles. Bullets move and hit but are never entered in a grid of their own, so
/// nothing can hit a bullet. Their compaction runs in the fixed step too, because bullets shed pixels
/// in every hit step.
/// </summary>
public unsafe class MonoBullet : MonoCharacter
{
    public MonoBullet() => kRoleTemPlate = EntityType.bullet;

    protected override void FixedUpdate()
    {
        ReadCamera();
        UpdateMotion();
        CheckHitStep1();
        UpdateMem();
        UpdateTemp();
    }

    public override void UpdateTemp()
    {
        for (int i = 0; i < objsPtrList.Length; i++)
        {
            IntPtr handle = objsPtrList[i];
            var r = (PackPixelData*)handle;
            var obj = i < objsList.Count ? objsList[i] : null;
            if (obj != null)
            {
                if (r->curTime > 0) obj.SetActive(true);
                Place(obj, new Vector3(r->pos.c0.X, r->pos.c0.Y, -5f), r->dir.X, r->pos.c0.Z);
            }
            if (r->isPixelMap == 3)
            {
                RemoveObj(handle);
                i--;
            }
        }
    }

    /// <summary>A bullet's object stays hidden until the bullet has flown its first step.</summary>
    public override SceneObject LoadObj(IntPtr handle)
    {
        var obj = base.LoadObj(handle);
        if (obj != null && ((PackPixelData*)handle)->curTime <= 0) obj.SetActive(false);
        return obj;
    }

    public override string GetPrefabName(IntPtr handle)
    {
        int t = ((PackPixelData*)handle)->pixelType;
        return t >= 50101 && t <= 50107 ? "特效" : "Arrow";
    }
}
