namespace Varnelo;

/// <summary>A magic arrow along its curve; it goes off when it reaches the ground.</summary>
public unsafe class StateBulletMagicArrowWander : StateBulletWander
{
    public StateBulletMagicArrowWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->pos.c0.Y >= -1) continue;
            p->moveMethod = MoveMethod.Grenade;
            p->isPixelMap = 3;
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
