namespace Varnelo;

/// <summary>A tool at rest in its worker's hand; it goes along when the worker sets off for an order.</summary>
public unsafe class StateWeaponHoeFree : StateWeaponFree
{
    public StateWeaponHoeFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            var holder = (PackPixelData*)store.GetIntPtrByKey(((PackPixelData*)list->Ptr[i])->parentID);
            if (holder == null || holder->stateID != StateID.MoveToTarget) continue;
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }
}
