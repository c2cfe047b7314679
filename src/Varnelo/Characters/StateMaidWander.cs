namespace Varnelo;

/// <summary>A maid's idle moment: one of her idle animations; only the walking one moves her.</summary>
public class StateMaidWander : StateCharacterWander
{
    // Read from the program's data: a static array is made by the class's first use, which after a load
    // is a maid's first idle moment in play (120 B in that step).
    private static ReadOnlySpan<int> IdleAnimations => [4, 7, 9, 10, 14, 15];

    public StateMaidWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.animIndex = IdleAnimations[_random.NextInt(0, IdleAnimations.Length)];
        if (p.animIndex != 4) p.showTime = _random.NextInt(250, 500);
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.animIndex == 4) p.pos.c0.X += p.dir.X * DefineValue.MaidWalkSpeed;
            p.curTime++;
        }
    }
}
