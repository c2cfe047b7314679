using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>A zombie's explosion: one attack cycle, no projectile, and then it is spent.</summary>
public class StateZombieAttack : StateEntityAttack
{
    public StateZombieAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
    }

    // It never goes back to hopping.
    public override void Reason(PackFSMData lists) { }

    public override void DoAttack(IntPtr handle, int shotTime, AttackData attackData) { }

    // Retyped to Default while it explodes, it is still the enemies' driver's to show, park and drop.
    protected override int DriverCategory(in PackPixelData p) => EntityType.Enemy;

    public override void ReSetData(ref NativeList<IntPtr> list, IntPtr handle, ref int index)
    {
        Records.Of(handle).entityType = EntityType.Enemy;
        RemoveSelf(handle, ref list, ref index, false);
    }
}
