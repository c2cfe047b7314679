using System.Numerics;

namespace Varnelo;

/// <summary>The blaststaff's attack.</summary>
public unsafe class StateWeaponBlastStaffAttack : StateWeaponAttack
{
    public StateWeaponBlastStaffAttack(FSMSystem fsm) : base(fsm)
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
        int n = EntryLevel((PackPixelData*)handle) is int level ? Math.Max(level + 2, 0) : 2;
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
        r.type = PixelType.BulletBlastStaff;
        r.pixelType = PixelType.BulletBlastStaff;
        r.pos = new Vector3(p->pos.c1.X + 14 * p->dir.X, 0, p->pos.c0.Z);
        r.entityType = EntityType.bullet;
        r.dir = p->dir;
        r.moveThod = MoveMethod.Role;
        r.collisionCheck = p->collisionCheck;
        r.parentID = p->ID;
        r.collisionCheck = -Math.Abs(p->collisionCheck);
        r.isPixelMap = 2;
        return r;
    }
}
