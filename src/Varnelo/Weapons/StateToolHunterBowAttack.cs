using System.Numerics;

namespace Varnelo;

/// <summary>The hunting bow shooting: its hunter stands still; one arrow per cycle along an arc to the game.</summary>
public unsafe class StateToolHunterBowAttack : StateWeaponAttack
{
    public StateToolHunterBowAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
        var hunter = Holder((PackPixelData*)handle);
        if (hunter != null) hunter->stateID = StateID.Act;
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = 10;
        r.type = PixelType.BulletHunterBowArrow;
        r.pixelType = PixelType.BulletHunterBowArrow;
        r.pos = new Vector3(p->pos.c0.X + 14 * p->dir.X, 0, p->pos.c0.Z);
        r.entityType = EntityType.bullet;
        r.collisionCheck = EntityType.Environment;
        r.moveThod = MoveMethod.Role;
        r.dir = p->dir;
        r.isPixelMap = 2;
        r.parentID = p->ID;
        return r;
    }

    /// <summary>The arrow's arc: from the bow, up to 250 high midway, down near the target.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var bow = (PackPixelData*)weapon;
        var arrow = (PackPixelData*)projectile;
        var start = bow->pos.c0;
        var target = bow->pos.c1;
        arrow->bezierPoints.Add(start);
        arrow->bezierPoints.Add(new Vector3((start.X + target.X) / 2, 250 * (0.4f + 0.2f * _random.NextFloat()), (start.Z + target.Z) / 2));
        float miss = _random.NextInt(0, 3 * extend) - 2 * extend;
        arrow->bezierPoints.Add(new Vector3(target.X + arrow->dir.X * miss, target.Y, target.Z));
    }
}
