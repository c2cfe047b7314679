using System.Numerics;

namespace Varnelo;

/// <summary>
/// An enemy that finishes its hop and then throws (the boom dog its skulls, the vampire its bats) in
/// an arc toward what it found.
/// </summary>
public class StateThrowAttack : StateEntityAttack
{
    private readonly int look;

    public StateThrowAttack(FSMSystem fsm, int look) : base(fsm)
    {
        this.look = look;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
    }

    /// <summary>It comes down from the hop it was in.</summary>
    public override void DoMove(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        if (p.pos.c0.Y <= 0) return;
        float fall = p.dir.Y;
        p.dir.Y -= 0.1f;
        p.pos.c0.Y += fall;
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = GetBulletHP(handle);
        r.type = PixelType.BulletGrenade;
        r.pixelType = look;
        r.pos = new Vector3(p.pos.c0.X + p.dir.X * 14, p.pos.c0.Y + 20, p.pos.c0.Z);
        r.entityType = EntityType.Enemy;
        r.dir = p.dir;
        r.moveThod = MoveMethod.BulletGrenadeWandering;
        r.collisionCheck = Math.Abs(p.collisionCheck);
        r.parentID = p.ID;
        return r;
    }
}
