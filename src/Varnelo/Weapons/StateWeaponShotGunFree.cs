namespace Varnelo;

/// <summary>The shotgun at rest in its holder's hand.</summary>
public unsafe class StateWeaponShotGunFree : StateWeaponFree
{
    public StateWeaponShotGunFree(FSMSystem fsm) : base(fsm)
    {
    }
}
