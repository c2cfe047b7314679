namespace Varnelo;

/// <summary>A magic arrow along its curve; it goes off when it reaches the ground.</summary>
public class StateBulletMagicArrowWander : StateBulletWander
{
    public StateBulletMagicArrowWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.pos.c0.Y >= -1) continue;
            p.moveMethod = MoveMethod.Grenade;
            p.isPixelMap = 3;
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
