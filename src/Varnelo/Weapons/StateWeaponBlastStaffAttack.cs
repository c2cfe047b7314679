/*
 * Fires a volley that grows with the weapon's level, replacing the single shot of the inherited
 * cycle; GetPackEntityData describes one projectile of it.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The blaststaff's attack.</summary>
public class StateWeaponBlastStaffAttack : StateWeaponAttack
{
    public StateWeaponBlastStaffAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAttack(IntPtr handle, int shotTime, AttackData attackData)
    {
        // Without an entry in the gun data the weapon fires its default volley.
        int n = EntryLevel(in Records.Of(handle)) is int level ? Math.Max(level + 2, 0) : 2;
        // Level 0 gives 2 shots and level 3 gives 5; a level of -2 or below gives none.
        Volley(handle, shotTime, attackData, n);
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = ProjectileRequest(p, GetBulletHP(handle), PixelType.BulletBlastStaff, MoveMethod.Role,
            new Vector3(p.pos.c1.X + 14 * p.dir.X, 0, p.pos.c0.Z));
        // Abs before the minus makes the sign independent of the weapon's own: 3 and -3 both give
        // -3.
        r.collisionCheck = -Math.Abs(p.collisionCheck);
        r.isPixelMap = 2;
        return r;
    }
}
