using System.Numerics;

namespace Varnelo;

/// <summary>The laserrifle's attack.</summary>
public unsafe class StateWeaponLaserRifleAttack : StateWeaponAttack
{
    public StateWeaponLaserRifleAttack(FSMSystem fsm) : base(fsm)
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
        r.type = PixelType.BulletLaserRifle;
        r.pixelType = PixelType.BulletLaserRifle;
        r.pos = new Vector3(p->pos.c0.X + 14 * p->dir.X, 0, 0);
        r.entityType = EntityType.bullet;
        r.dir = p->dir;
        r.moveThod = MoveMethod.BulletLaserRifle;
        r.collisionCheck = p->collisionCheck;
        r.parentID = p->ID;
        return r;
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var p = (PackPixelData*)projectile;
        p->showTime = Math.Min(p->showTime, p->shotTime);
    }
}
