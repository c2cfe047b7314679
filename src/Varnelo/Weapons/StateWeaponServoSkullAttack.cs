namespace Varnelo;

/// <summary>
/// The servo skull's attack: it keeps hovering and, like the sniper rifle, fires a straight shot at
/// the cycle's moment, its own bolt.
/// </summary>
public unsafe class StateWeaponServoSkullAttack : StateWeaponSniperRifleAttack
{
    public StateWeaponServoSkullAttack(FSMSystem fsm) : base(fsm)
    {
    }

    protected override int Shot => PixelType.BulletServoSkull;

    public override void DoAction(PackFSMData lists)
    {
        base.DoAction(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++) StateWeaponServoSkullFree.Float((PackPixelData*)list->Ptr[i]);
    }
}
