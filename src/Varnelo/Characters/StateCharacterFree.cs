/*
 * Holds idle characters until their random time runs out. DoBFEntering zeroes curTime and draws
 * showTime, DoAct counts curTime up, and Reason starts the wandering once the count has passed the
 * limit. Derived states override the virtual DoBFEntering and DoAct, which the lifecycle methods
 * call after the base work.
 */
namespace Varnelo;

/// <summary>Idle: stand for a random while, then wander.</summary>
public class StateCharacterFree : FSMState
{
    public StateCharacterFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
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
        p.stateID = StateID.Free;
        p.showTime = _random.NextInt(DefineValue.CharacterFreeTime, 2 * DefineValue.CharacterFreeTime);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The limit itself still waits: with showTime 200 the transition comes at curTime 201.
            if (p.curTime <= p.showTime) continue;
            fsm.PerformTransition(this, Transition.Wander, lists, i);
            // The transition takes the entry out of the list, so i steps back to look at the same
            // slot again.
            i--;
        }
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
