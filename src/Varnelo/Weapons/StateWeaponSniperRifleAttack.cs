using System.Numerics;

namespace Varnelo;

/// <summary>The sniperrifle's attack.</summary>
public unsafe class StateWeaponSniperRifleAttack : StateWeaponAttack
{
    public StateWeaponSniperRifleAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        return ProjectileRequest(p, GetBulletHP(handle), PixelType.BulletSniperRifle, MoveMethod.BulletSniperRifle,
            new Vector3(p->pos.c0.X + 14 * p->dir.X, p->pos.c0.Y, p->pos.c0.Z));
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var m = Movement((PackPixelData*)weapon);
        if (m != null) ((PackPixelData*)projectile)->showTime = m.attackData.showTime;
    }
}
