using System.Numerics;

namespace Varnelo;

/// <summary>The sniperrifle's attack.</summary>
public unsafe class StateWeaponSniperRifleAttack : StateWeaponAttack
{
    public StateWeaponSniperRifleAttack(FSMSystem fsm) : base(fsm)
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
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = GetBulletHP(handle);
        r.type = PixelType.BulletSniperRifle;
        r.pixelType = PixelType.BulletSniperRifle;
        r.pos = new Vector3(p->pos.c0.X + 14 * p->dir.X, p->pos.c0.Y, p->pos.c0.Z);
        r.entityType = EntityType.bullet;
        r.dir = p->dir;
        r.moveThod = MoveMethod.BulletSniperRifle;
        r.collisionCheck = p->collisionCheck;
        r.parentID = p->ID;
        return r;
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var m = Movement((PackPixelData*)weapon);
        if (m != null) ((PackPixelData*)projectile)->showTime = m.attackData.showTime;
    }
}
