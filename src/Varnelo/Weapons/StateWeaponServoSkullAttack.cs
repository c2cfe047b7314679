namespace Varnelo;

/// <summary>
/// The servo skull's attack: it keeps hovering and, like the sniper rifle, fires a straight shot at
/// the cycle's moment, its own bolt.
/// </summary>
public class StateWeaponServoSkullAttack : StateWeaponSniperRifleAttack
{
    public StateWeaponServoSkullAttack(FSMSystem fsm) : base(fsm)
    {
    }

    protected override int Shot => PixelType.BulletServoSkull;

    public override void DoAction(PackFSMData lists)
    {
        base.DoAction(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) StateWeaponServoSkullFree.Float(ref Records.Of(list[i]));
    }
}
