namespace Varnelo;

/// <summary>The blaststaff at rest in its holder's hand.</summary>
public class StateWeaponBlastStaffFree : StateWeaponFree
{
    public StateWeaponBlastStaffFree(FSMSystem fsm) : base(fsm)
    {
    }
}
