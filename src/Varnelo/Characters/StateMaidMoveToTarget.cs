/*
 * Walks a worker to the target already stored in c1, dressed in the order's walking animation, and
 * hands it to Act on arrival.
 */
namespace Varnelo;

/// <summary>A maid walking to her order; she starts work within 5 units of it.</summary>
public class StateMaidMoveToTarget : StateCharacterMoveToTarget
{
    public StateMaidMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        var order = QuestManager.Instance.GetQuestLookUpByID(p.ID);
        // The order may be gone by now; the animation then stays as the base entering left it.
        if (order != null) p.animIndex = order.animIndexMoveToTarget;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // Distance counts along X alone: a target at 100 is reached from 95 to 105, but not
            // while curTime is still 0.
            if (p.curTime <= 0 || MathF.Abs(p.pos.c0.X - p.pos.c1.X) > 5) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }
}
