namespace Varnelo;

/// <summary>The rifle at rest in its holder's hand.</summary>
public unsafe class StateWeaponRifleFree : StateWeaponFree
{
    public StateWeaponRifleFree(FSMSystem fsm) : base(fsm)
    {
    }
}
