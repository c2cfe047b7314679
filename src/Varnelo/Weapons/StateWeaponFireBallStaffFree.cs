namespace Varnelo;

/// <summary>The fireballstaff at rest in its holder's hand.</summary>
public class StateWeaponFireBallStaffFree : StateWeaponFree
{
    public StateWeaponFireBallStaffFree(FSMSystem fsm) : base(fsm)
    {
    }
}
