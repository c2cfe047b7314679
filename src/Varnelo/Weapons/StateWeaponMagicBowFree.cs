namespace Varnelo;

/// <summary>The magicbow at rest in its holder's hand.</summary>
public class StateWeaponMagicBowFree : StateWeaponFree
{
    public StateWeaponMagicBowFree(FSMSystem fsm) : base(fsm)
    {
    }
}
