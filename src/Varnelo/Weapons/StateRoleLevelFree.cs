namespace Varnelo;

/// <summary>A character's level badge: it follows its holder at its carrying point.</summary>
public unsafe class StateRoleLevelFree : FSMState
{
    public StateRoleLevelFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            var holder = (PackPixelData*)store.GetIntPtrByKey(p->parentID);
            if (holder != null)
            {
                p->pos.c0.X = holder->pos.c0.X;
                p->pos.c0.Y = holder->pos.c0.Y;
                GetPosByMoveMethod(handle);
            }
            p->curTime++;
        }
    }
}
