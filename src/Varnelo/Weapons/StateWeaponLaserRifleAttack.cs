/*
 * Requests a bullet whose hp is the weapon's level, or 1 without an entry, and caps its showTime.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The laserrifle's attack.</summary>
public class StateWeaponLaserRifleAttack : StateWeaponAttack
{
    public StateWeaponLaserRifleAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        return ProjectileRequest(p, EntryLevel(p) ?? 1, PixelType.BulletLaserRifle, MoveMethod.BulletLaserRifle,
            new Vector3(p.pos.c0.X + 14 * p.dir.X, 0, 0));
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var p = ref Records.Of(projectile);
        // This only shortens: showTime 40 with shotTime 25 becomes 25, while 20 stays 20.
        p.showTime = Math.Min(p.showTime, p.shotTime);
    }
}
