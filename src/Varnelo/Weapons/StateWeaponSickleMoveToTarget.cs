namespace Varnelo;

/// <summary>The sickle carried to the work.</summary>
public class StateWeaponSickleMoveToTarget : StateWeaponHoeMoveToTarget
{
    public StateWeaponSickleMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }
}
