/*
 * Requests a bullet with the weapon's level as hp, or 1 without an entry, then gives the created
 * projectile a randomised three-point curve. DoChangeData works from the projectile's own position
 * and takes only the reach from the weapon.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The rifle's attack.</summary>
public class StateWeaponRifleAttack : StateWeaponAttack
{
    public StateWeaponRifleAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        return ProjectileRequest(p, EntryLevel(p) ?? 1, PixelType.BulletRifle, MoveMethod.BulletRifle,
            new Vector3(p.pos.c0.X + 14 * p.dir.X, 0, p.pos.c0.Z));
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        Records.Of(handle).pos.c1.Y = 8;
    }

    /// <summary>A burst's arc: up to about 150 high midway, down near the end of the weapon's reach.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var w = ref Records.Of(weapon);
        ref var p = ref Records.Of(projectile);
        var m = Movement(w);
        // The lift comes before the copy, so the curve's first point includes it.
        p.pos.c0.Y += 8;
        var start = p.pos.c0;
        p.bezierPoints.Add(start);
        // For a checkLen.x of 10 and dir.X of 1, the landing lies from 7 to just under 10 times
        // extend past the start.
        float landX = start.X + p.dir.X * (extend * ((m?.checkLen.x ?? 0) - 3) + _random.NextInt(0, 3 * extend));
        p.pos.c1 = new Vector3(landX, 0, p.pos.c1.Z);
        // The middle point is between 60 and 90 high.
        p.bezierPoints.Add(new Vector3((start.X + landX) / 2, 150 * (0.4f + 0.2f * _random.NextFloat()), (start.Z + p.pos.c1.Z) / 2));
        p.bezierPoints.Add(p.pos.c1);
    }
}
