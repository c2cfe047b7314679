/*
 * Supplies the bullet request for the inherited attack cycle: it starts 14 from the weapon along
 * dir.X, with the weapon's level as hp, or 1 without an entry.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The shotgun's attack.</summary>
public class StateWeaponShotGunAttack : StateWeaponAttack
{
    public StateWeaponShotGunAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        return ProjectileRequest(p, EntryLevel(p) ?? 1, PixelType.BulletShotGun, MoveMethod.BulletShotGun,
            new Vector3(p.pos.c0.X + 14 * p.dir.X, 0, p.pos.c0.Z));
    }
}
