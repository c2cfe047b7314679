namespace Varnelo;

/// <summary>A maid's idle moment: one of her idle animations; only the walking one moves her.</summary>
public unsafe class StateMaidWander : StateCharacterWander
{
    private static readonly int[] IdleAnimations = { 4, 7, 9, 10, 14, 15 };

    public StateMaidWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        var p = (PackPixelData*)handle;
        p->animIndex = IdleAnimations[_random.NextInt(0, IdleAnimations.Length)];
        if (p->animIndex != 4) p->showTime = _random.NextInt(250, 500);
    }

    public override void DoAct(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->animIndex == 4) p->pos.c0.X += p->dir.X * DefineValue.MaidWalkSpeed;
            p->curTime++;
        }
    }
}
