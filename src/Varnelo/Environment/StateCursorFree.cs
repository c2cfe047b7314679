namespace Varnelo;

/// <summary>
/// The camera's markers (cursor, level badge, progress mark): the camera controller moves and hides
/// them; this state only keeps their clock. They are never culled or removed here.
/// </summary>
public unsafe class StateCursorFree : FSMState
{
    public StateCursorFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthUI;
    }

    public override void Act(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++) ((PackPixelData*)list->Ptr[i])->curTime++;
    }
}
