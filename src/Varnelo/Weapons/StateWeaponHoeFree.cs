namespace Varnelo;

/// <summary>A tool at rest in its worker's hand; it goes along when the worker sets off for an order.</summary>
public class StateWeaponHoeFree : StateWeaponFree
{
    public StateWeaponHoeFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            var holder = store.GetIntPtrByKey(Records.Of(list[i]).parentID);
            if (holder == IntPtr.Zero || Records.Of(holder).stateID != StateID.MoveToTarget) continue;
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }
}
