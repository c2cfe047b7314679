namespace Varnelo;

/// <summary>A maid's idle moment: one of her idle animations; only the walking one moves her.</summary>
public class StateMaidWander : StateCharacterWander
{
    private static readonly int[] IdleAnimations = { 4, 7, 9, 10, 14, 15 };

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
