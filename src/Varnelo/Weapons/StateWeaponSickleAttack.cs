namespace Varnelo;

/// <summary>The sickle at work: it only keeps up with its worker.</summary>
public class StateWeaponSickleAttack : StateWeaponHoeAttack
{
    public StateWeaponSickleAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Act(PackFSMData lists) => SharedPass(lists);
}
