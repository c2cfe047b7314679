namespace Varnelo;

/// <summary>A short stroll in a random direction, then back to idle.</summary>
public unsafe class StateCharacterWander : FSMState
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
        var p = (PackPixelData*)handle;
        p->stateID = StateID.Wander;
        p->showTime = _random.NextInt(DefineValue.CharacterWanderTime, 2 * DefineValue.CharacterWanderTime);
        p->dir.X = _random.NextSign();
        p->curTime = 0;
        p->animIndex = 1;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime <= p->showTime) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAct(lists);
    }

    public virtual void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            p->pos.c0.X += p->dir.X * DefineValue.CharacterWander;
            p->curTime++;
        }
    }
}
