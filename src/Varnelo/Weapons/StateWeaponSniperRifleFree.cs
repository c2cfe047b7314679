namespace Varnelo;

/// <summary>The sniperrifle at rest in its holder's hand.</summary>
public unsafe class StateWeaponSniperRifleFree : StateWeaponFree
{
    public StateWeaponSniperRifleFree(FSMSystem fsm) : base(fsm)
    {
    }
}
