namespace Varnelo;

/// <summary>The sniperrifle at rest in its holder's hand.</summary>
public class StateWeaponSniperRifleFree : StateWeaponFree
{
    public StateWeaponSniperRifleFree(FSMSystem fsm) : base(fsm)
    {
    }
}
