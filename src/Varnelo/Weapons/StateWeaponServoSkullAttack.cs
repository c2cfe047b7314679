using System.Numerics;

namespace Varnelo;

/// <summary>The servo skull's attack: it keeps hovering and fires a straight bolt at the cycle's moment.</summary>
public unsafe class StateWeaponServoSkullAttack : StateWeaponAttack
{
    public StateWeaponServoSkullAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAction(PackFSMData lists)
    {
        base.DoAction(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++) StateWeaponServoSkullFree.Float((PackPixelData*)list->Ptr[i]);
    }

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        return ProjectileRequest(p, GetBulletHP(handle), PixelType.BulletServoSkull, MoveMethod.BulletSniperRifle,
            new Vector3(p->pos.c0.X + 14 * p->dir.X, p->pos.c0.Y, p->pos.c0.Z));
    }

    /// <summary>The bolt flies for the look's shot time.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        var m = Movement((PackPixelData*)weapon);
        if (m != null) ((PackPixelData*)projectile)->showTime = m.attackData.showTime;
    }
}
