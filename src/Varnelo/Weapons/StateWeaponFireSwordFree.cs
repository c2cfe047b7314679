namespace Varnelo;

/// <summary>The firesword at rest in its holder's hand.</summary>
public unsafe class StateWeaponFireSwordFree : StateWeaponFree
{
    public StateWeaponFireSwordFree(FSMSystem fsm) : base(fsm)
    {
    }
}
