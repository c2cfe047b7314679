using System.Numerics;

namespace Varnelo;

/// <summary>The shotgun's attack.</summary>
public unsafe class StateWeaponShotGunAttack : StateWeaponAttack
{
    public StateWeaponShotGunAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        int level = EntryLevel(p) ?? 1;
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = level;
        r.type = PixelType.BulletShotGun;
        r.pixelType = PixelType.BulletShotGun;
        r.pos = new Vector3(p->pos.c0.X + 14 * p->dir.X, 0, p->pos.c0.Z);
        r.entityType = EntityType.bullet;
        r.dir = p->dir;
        r.moveThod = MoveMethod.BulletShotGun;
        r.collisionCheck = p->collisionCheck;
        r.parentID = p->ID;
        return r;
    }
}
