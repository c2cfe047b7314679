namespace Varnelo;

/// <summary>
/// Produce lying or carried: it follows its carrier; a carrier sends it on by writing Act (kept)
/// or Wander (vanishes after a while) into its state.
/// </summary>
public unsafe class StateItemFree : StateBuildingDefaultFree
{
    public StateItemFree(FSMSystem fsm) : base(fsm)
    {
        eventData.depth = DefineValue.DepthWeapon;
    }

    public override void DoBFEntering(IntPtr handle) => Records.Of(handle).curTime = 0;

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var requested = ((PackPixelData*)list->Ptr[i])->stateID;
            if (requested == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else if (requested == StateID.Wander) fsm.PerformTransition(this, Transition.Wander, lists, i);
            else continue;
            i--;
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            ref var p = ref Records.Of(handle);
            var carrier = p.parentID == 0 ? null : (PackPixelData*)store.GetIntPtrByKey(p.parentID);
            if (carrier != null)
            {
                p.pos.c0.X = carrier->pos.c0.X;
                p.pos.c0.Y = carrier->pos.c0.Y;
                GetPosByMoveMethod(handle);
            }
            p.curTime++;
        }
    }
}
