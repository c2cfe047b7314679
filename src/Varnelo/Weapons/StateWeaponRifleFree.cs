namespace Varnelo;

/// <summary>The rifle at rest in its holder's hand.</summary>
public class StateWeaponRifleFree : StateWeaponFree
{
    public StateWeaponRifleFree(FSMSystem fsm) : base(fsm)
    {
    }
}
