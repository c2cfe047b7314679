using System.Numerics;

namespace Varnelo;

/// <summary>The magicbow's attack.</summary>
public unsafe class StateWeaponMagicBowAttack : StateWeaponAttack
{
    public StateWeaponMagicBowAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
    }

    public override void DoAttack(IntPtr handle, int shotTime, AttackData attackData)
    {
        // Without an entry in the gun data the weapon fires its default volley.
        int n = EntryLevel((PackPixelData*)handle) is int level ? (level < 0 ? 0 : level + 1) : 1;
        for (int k = 0; k < n; k++)
        {
            var projectile = DoAttack(handle, shotTime, attackData, Vector3.Zero);
            if (projectile != IntPtr.Zero) DoChangeData(handle, projectile);
        }
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = GetBulletHP(handle);
        r.type = PixelType.BulletMagicBow;
        r.pixelType = PixelType.BulletMagicBow;
        r.pos = new Vector3(p->pos.c0.X + 14 * p->dir.X, 0, p->pos.c0.Z);
        r.entityType = EntityType.bullet;
        r.dir = p->dir;
        r.moveThod = MoveMethod.Role;
        r.collisionCheck = p->collisionCheck;
        r.parentID = p->ID;
        r.isPixelMap = 2;
        return r;
    }

    /// <summary>The arrow's arc: up to about 250 high midway, down within a cell or so of the target.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var w = (PackPixelData*)weapon;
        var p = (PackPixelData*)projectile;
        var start = w->pos.c0;
        var target = w->pos.c1;
        p->bezierPoints.Add(start);
        p->bezierPoints.Add(new Vector3((start.X + target.X) / 2, 250 * (0.4f + 0.2f * _random.NextFloat()), (start.Z + target.Z) / 2));
        p->bezierPoints.Add(new Vector3(target.X + p->dir.X * (_random.NextInt(0, 4 * extend) - extend), target.Y, target.Z));
    }
}
