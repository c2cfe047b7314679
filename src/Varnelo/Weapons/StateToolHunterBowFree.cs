namespace Varnelo;

/// <summary>The hunting bow at rest in its hunter's hand, watching the scenery for game.</summary>
public unsafe class StateToolHunterBowFree : StateWeaponFree
{
    public StateToolHunterBowFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->collisionCheck = EntityType.Environment;
        var hunter = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(p->parentID);
        if (hunter != null) hunter->stateID = StateID.Free;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            var m = store.GetMovementDataByType(p->pixelType);
            if (m == null) continue;
            if (!SearchAhead(handle, m)) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }
}
