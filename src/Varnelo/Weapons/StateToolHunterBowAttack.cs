using System.Numerics;

namespace Varnelo;

/// <summary>The hunting bow shooting: its hunter stands still; one arrow per cycle along an arc to the game.</summary>
public class StateToolHunterBowAttack : StateWeaponAttack
{
    public StateToolHunterBowAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var hunter = Holder(in Records.Of(handle));
        if (hunter != IntPtr.Zero) Records.Of(hunter).stateID = StateID.Act;
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = ProjectileRequest(p, 10, PixelType.BulletHunterBowArrow, MoveMethod.Role,
            new Vector3(p.pos.c0.X + 14 * p.dir.X, 0, p.pos.c0.Z));
        r.collisionCheck = EntityType.Environment;
        r.isPixelMap = 2;
        return r;
    }

    /// <summary>The arrow's arc: from the bow, up to 250 high midway, down near the target.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var bow = ref Records.Of(weapon);
        Arc(ref Records.Of(projectile), bow.pos.c0, bow.pos.c1, 250, 0, 3 * extend, -2 * extend);
    }
}
