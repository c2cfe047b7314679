/*
 * Supplies a shot that starts at the weapon's own height and takes its showTime from the weapon's
 * attack data. Its look comes from Shot, which StateWeaponServoSkullAttack overrides while reusing
 * the rest.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The sniperrifle's attack.</summary>
public class StateWeaponSniperRifleAttack : StateWeaponAttack
{
    public StateWeaponSniperRifleAttack(FSMSystem fsm) : base(fsm)
    {
    }

    /// <summary>The straight shot it fires (the servo skull's bolt is another).</summary>
    protected virtual int Shot => PixelType.BulletSniperRifle;

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        return ProjectileRequest(p, GetBulletHP(handle), Shot, MoveMethod.BulletSniperRifle,
            new Vector3(p.pos.c0.X + 14 * p.dir.X, p.pos.c0.Y, p.pos.c0.Z));
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var m = Movement(in Records.Of(weapon));
        // Without movement data the projectile keeps the showTime it already has.
        if (m != null) Records.Of(projectile).showTime = m.attackData.showTime;
    }
}
