namespace Varnelo;

/// <summary>The laserrifle at rest in its holder's hand.</summary>
public unsafe class StateWeaponLaserRifleFree : StateWeaponFree
{
    public StateWeaponLaserRifleFree(FSMSystem fsm) : base(fsm)
    {
    }
}
