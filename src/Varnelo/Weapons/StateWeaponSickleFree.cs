namespace Varnelo;

/// <summary>The sickle at rest: as the hoe, and it never finds anything.</summary>
public class StateWeaponSickleFree : StateWeaponHoeFree
{
    public StateWeaponSickleFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override bool FindEnemy(IntPtr handle, int len, System.Numerics.Vector3 pos) => false;
}
