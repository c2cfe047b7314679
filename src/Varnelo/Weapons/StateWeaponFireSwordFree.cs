namespace Varnelo;

/// <summary>The firesword at rest in its holder's hand.</summary>
public class StateWeaponFireSwordFree : StateWeaponFree
{
    public StateWeaponFireSwordFree(FSMSystem fsm) : base(fsm)
    {
    }
}
