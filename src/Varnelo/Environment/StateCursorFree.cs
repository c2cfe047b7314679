namespace Varnelo;

/// <summary>
/// The camera's markers (cursor, level badge, progress mark): the camera controller moves and hides
/// them; this state only keeps their clock. They are never culled or removed here.
/// </summary>
public class StateCursorFree : FSMState
{
    public StateCursorFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthUI;
    }

    public override void Act(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
