namespace Varnelo;

/// <summary>A hunter's walk: rightward through the hunting ground, back from beyond 2500.</summary>
public unsafe class StateHunterWander : StateCharacterWander
{
    public StateHunterWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        p->stateID = StateID.Wander;
        p->showTime = _random.NextInt(DefineValue.CharacterWanderTime, 2 * DefineValue.CharacterWanderTime);
        p->animIndex = 1;
        p->curTime = 0;
        p->dir.X = 1;
        if (p->pos.c0.X > 2500) p->dir.X = -1;
        if (p->pos.c0.X < 800) p->dir.X = 1;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->curTime > 300) fsm.PerformTransition(this, Transition.Free, lists, i);
            else if (p->stateID == StateID.Act) fsm.PerformTransition(this, Transition.Act, lists, i);
            else continue;
            i--;
        }
    }
}
