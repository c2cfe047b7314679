/*
 * Gives working states their frame: the two lifecycle overrides do the common part and then call
 * the virtual DoBFEntering and DoAct, where derived states put their own. The default DoAct just
 * counts steps in curTime; this class adds no Reason, so a derived state has to end the work
 * itself.
 */
namespace Varnelo;

/// <summary>Working in place; each type supplies when the work ends.</summary>
public class StateCharacterAct : FSMState
{
    public StateCharacterAct(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
    }

    public virtual void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.animIndex = 0;
        p.stateID = StateID.Act;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAct(lists);
    }

    public virtual void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
            Records.Of(list[i]).curTime++;
    }
}
