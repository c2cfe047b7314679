/*
 * Moves characters in one direction for a random time and then returns them to idle. DoBFEntering
 * draws the time and the direction, DoAct moves and counts, and Reason compares the count with
 * showTime. The direction is not looked at again during the stroll, so limits have to be applied
 * on entry or in an overridden DoAct.
 */
namespace Varnelo;

/// <summary>A short stroll in a random direction, then back to idle.</summary>
public class StateCharacterWander : FSMState
{
    public StateCharacterWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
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
        p.stateID = StateID.Wander;
        p.showTime = _random.NextInt(DefineValue.CharacterWanderTime, 2 * DefineValue.CharacterWanderTime);
        // An override that corrects the direction must do so after calling this method, or the
        // random sign overwrites it.
        p.dir.X = _random.NextSign();
        p.curTime = 0;
        p.animIndex = 1;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.curTime <= p.showTime) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAct(lists);
    }

    /// <summary>Whether the stroll adds to the record's time in the realm (<c>renderTime</c>).</summary>
    protected virtual bool CountsRealmTime => false;

    public virtual void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        // Read once ahead of the loop, so the answer applies to the whole list and cannot depend
        // on a single record.
        bool counts = CountsRealmTime;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.pos.c0.X += p.dir.X * DefineValue.CharacterWander;
            p.curTime++;
            if (counts) p.renderTime++;
        }
    }
}
