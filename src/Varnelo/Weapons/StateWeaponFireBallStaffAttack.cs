using System.Numerics;

namespace Varnelo;

/// <summary>The fireballstaff's attack.</summary>
public unsafe class StateWeaponFireBallStaffAttack : StateWeaponAttack
{
    public StateWeaponFireBallStaffAttack(FSMSystem fsm) : base(fsm)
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
        r.type = PixelType.BulletFireball;
        r.pixelType = PixelType.BulletFireball;
        r.pos = new Vector3(p->pos.c1.X + 14 * p->dir.X, _random.NextInt(150, 250), p->pos.c0.Z);
        r.entityType = EntityType.bullet;
        r.dir = p->dir;
        r.moveThod = MoveMethod.Role;
        r.collisionCheck = p->collisionCheck;
        r.parentID = p->ID;
        r.isPixelMap = 2;
        return r;
    }
}
