namespace Varnelo;

/// <summary>A drop pot falling from the sky, faster and faster.</summary>
public class StateDropWander : FSMState
{
    public StateDropWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        Records.Of(handle).dir.Y = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            // Landed once it is down to the ground: a fall that ends exactly on y = 0 lands too.
            if (Records.Of(list[i]).pos.c0.Y > 0) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.pos.c0.Y > 0)
            {
                p.pos.c0.Y -= p.dir.Y;
                p.dir.Y += DefineValue.MoveDropPotDirY;
            }
            p.curTime++;
            p.renderTime++;
        }
    }
}
