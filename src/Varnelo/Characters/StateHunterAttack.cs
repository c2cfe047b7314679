/*
 * Holds records in Act and counts their steps until a Free written into a record's stateID from
 * outside is turned by Reason into a real transition.
 */
namespace Varnelo;

/// <summary>A hunter standing to shoot; the bow sends him back by writing Free into his state.</summary>
public class StateHunterAttack : FSMState
{
    public StateHunterAttack(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.curTime = 0;
        p.animIndex = 0;
        // Reason reads this field as the request to leave, so a Free still standing here would end
        // the attack on its next pass.
        p.stateID = StateID.Act;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            if (Records.Of(list[i]).stateID != StateID.Free) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            // The transition takes the entry out of this list, so the index steps back to avoid
            // skipping one.
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime++;
    }
}
