namespace Varnelo;

/// <summary>The shotgun at rest in its holder's hand.</summary>
public class StateWeaponShotGunFree : StateWeaponFree
{
    public StateWeaponShotGunFree(FSMSystem fsm) : base(fsm)
    {
    }
}
