namespace Varnelo;

/// <summary>The laserrifle at rest in its holder's hand.</summary>
public class StateWeaponLaserRifleFree : StateWeaponFree
{
    public StateWeaponLaserRifleFree(FSMSystem fsm) : base(fsm)
    {
    }
}
