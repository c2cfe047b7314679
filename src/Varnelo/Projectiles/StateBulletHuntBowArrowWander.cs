namespace Varnelo;

/// <summary>A hunting arrow along its curve; it sticks in the ground where it lands.</summary>
public unsafe class StateBulletHuntBowArrowWander : StateBulletWander
{
    public StateBulletHuntBowArrowWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            if (((PackPixelData*)list->Ptr[i])->pos.c0.Y >= -1) continue;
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
