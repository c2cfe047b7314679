namespace Varnelo;

/// <summary>The reward chest's stroll, kept near the start of the realm.</summary>
public class StateGoddessChestWander : StateCharacterWander
{
    public StateGoddessChestWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.animIndex = 4;
        TurnInward(ref p);
    }

    /// <summary>Both forms of the goddess stay between x = −500 and 1500, inside the rampart.</summary>
    internal static void TurnInward(ref PackPixelData p)
    {
        if (p.pos.c0.X < -500) p.dir.X = 1;
        if (p.pos.c0.X > 1500) p.dir.X = -1;
    }
}
