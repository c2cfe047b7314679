using System.Numerics;

namespace Varnelo;

/// <summary>
/// The servo skull at rest: a drone that hovers over its holder's shoulder, bobbing, instead of
/// hanging in its hand; like every carried weapon it searches ahead and attacks what it finds.
/// </summary>
public class StateWeaponServoSkullFree : StateWeaponFree
{
    /// <summary>How far above its carrying point the skull floats, and how far it bobs.</summary>
    public const float Hover = 24, Bob = 4;

    public StateWeaponServoSkullFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAction(PackFSMData lists)
    {
        base.DoAction(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++) Float(ref Records.Of(list[i]));
    }

    /// <summary>Lifts the skull (already at its carrying point) into its hover, one bob every 60 steps.</summary>
    public static void Float(ref PackPixelData p)
    {
        p.renderTime++;
        p.pos.c0.Y += Hover + Bob * MathF.Sin(p.renderTime * (MathF.PI / 30));
    }
}
