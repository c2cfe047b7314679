using System.Numerics;

namespace Varnelo;

/// <summary>The magicbow's attack.</summary>
public class StateWeaponMagicBowAttack : StateWeaponAttack
{
    public StateWeaponMagicBowAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAttack(IntPtr handle, int shotTime, AttackData attackData)
    {
        // Without an entry in the gun data the weapon fires its default volley.
        int n = EntryLevel(in Records.Of(handle)) is int level ? (level < 0 ? 0 : level + 1) : 1;
        Volley(handle, shotTime, attackData, n);
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = ProjectileRequest(p, GetBulletHP(handle), PixelType.BulletMagicBow, MoveMethod.Role,
            new Vector3(p.pos.c0.X + 14 * p.dir.X, 0, p.pos.c0.Z));
        r.isPixelMap = 2;
        return r;
    }

    /// <summary>The arrow's arc: up to about 250 high midway, down within a cell or so of the target.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var w = ref Records.Of(weapon);
        Arc(ref Records.Of(projectile), w.pos.c0, w.pos.c1, 250, 0, 4 * extend, -extend);
    }
}
