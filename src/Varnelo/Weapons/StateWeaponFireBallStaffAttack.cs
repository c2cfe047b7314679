/*
 * Fires one projectile more than the weapon's level, each starting high above the point c1 instead
 * of at the staff.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The fireballstaff's attack.</summary>
public class StateWeaponFireBallStaffAttack : StateWeaponAttack
{
    public StateWeaponFireBallStaffAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAttack(IntPtr handle, int shotTime, AttackData attackData)
    {
        // Without an entry in the gun data the weapon fires its default volley.
        int n = EntryLevel(in Records.Of(handle)) is int level ? (level < 0 ? 0 : level + 1) : 1;
        // Level 0 gives 1 shot and level 2 gives 3; a negative level gives none.
        Volley(handle, shotTime, attackData, n);
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        // X comes from c1, which the bows' arcs use as their target, and the height is drawn anew
        // for each request, from 150 to 249.
        var r = ProjectileRequest(p, GetBulletHP(handle), PixelType.BulletFireball, MoveMethod.Role,
            new Vector3(p.pos.c1.X + 14 * p.dir.X, _random.NextInt(150, 250), p.pos.c0.Z));
        r.isPixelMap = 2;
        return r;
    }
}
