/*
 * Counts a guardian's rest in curTime and hands it back to the free state when the time is up.
 * DoBeforeEntering zeroes the count, which Reason both advances and tests.
 */
namespace Varnelo;

/// <summary>A guardian catching its breath after a bout (about 50 steps).</summary>
public class StateAstarteOnAttackAttackIdle : FSMState
{
    public StateAstarteOnAttackAttackIdle(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.ActIdle;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.animIndex = 3;
        p.stateID = StateID.ActIdle;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The test sees the value before the increment: 0 to 50 stay, and the 52nd pass, which
            // sees 51, leaves.
            if (p.curTime++ <= 50) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }
}
