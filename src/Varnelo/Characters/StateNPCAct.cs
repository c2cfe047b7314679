namespace Varnelo;

/// <summary>
/// A worker or visitor playing a long scripted scene; afterwards it goes back to the behaviour and
/// look it had before.
/// </summary>
public class StateNPCAct : StateCharacterAct
{
    public StateNPCAct(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.stateID = StateID.Act;
        p.animIndex = _random.NextInt(0, 72);
        p.showTime = _random.NextInt(DefineValue.NPCTime, 2 * DefineValue.NPCTime);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            if (p.curTime <= p.showTime) continue;
            QuestManager.Instance.FinishQuestLookUp(p.ID);
            var change = new ChangePixelType(StateID.DefaultState, p.targetPixelType, p.entityType);
            ChangeType(ref list, ref i, handle, p.fromType, true, change);
            p.stateID = StateID.Free;
        }
    }
}
