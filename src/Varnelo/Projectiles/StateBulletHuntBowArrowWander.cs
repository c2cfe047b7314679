namespace Varnelo;

/// <summary>A hunting arrow along its curve; it sticks in the ground where it lands.</summary>
public class StateBulletHuntBowArrowWander : StateBulletWander
{
    public StateBulletHuntBowArrowWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            if (Records.Of(list[i]).pos.c0.Y >= -1) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoMove(lists);
    }
}
