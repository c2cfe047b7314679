namespace Varnelo;

/// <summary>The sickle carried to the work.</summary>
public unsafe class StateWeaponSickleMoveToTarget : StateWeaponHoeMoveToTarget
{
    public StateWeaponSickleMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }
}
