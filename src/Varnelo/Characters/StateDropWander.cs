namespace Varnelo;

/// <summary>A drop pot falling from the sky, faster and faster.</summary>
public unsafe class StateDropWander : FSMState
{
    public StateDropWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ((PackPixelData*)handle)->dir.Y = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            // Landed once it is down to the ground: a fall that ends exactly on y = 0 lands too.
            if (((PackPixelData*)list->Ptr[i])->pos.c0.Y > 0) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->pos.c0.Y > 0)
            {
                p->pos.c0.Y -= p->dir.Y;
                p->dir.Y += DefineValue.MoveDropPotDirY;
            }
            p->curTime++;
            p->renderTime++;
        }
    }
}
