/*
 * Moves an unowned weapon round a circle of radius 50, one degree per pass, and hands it to Free
 * once its parentID is nonzero. The centre c1 is only read here and c0 is computed afresh from it,
 * so the circle does not drift.
 */
namespace Varnelo;

/// <summary>An unheld weapon circles its resting point (pos column c1) until someone takes it.</summary>
public class StateWeaponDefault : FSMState
{
    public StateWeaponDefault(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.DefaultState;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            if (Records.Of(list[i]).parentID == 0) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // The remainder wraps the angle after 360 steps: curTime 450 gives 90 degrees, about
            // 50 beyond c1 in Y.
            float theta = (p.curTime % 360) * (MathF.PI / 180f);
            p.pos.c0.X = p.pos.c1.X + 50 * MathF.Cos(theta);
            p.pos.c0.Y = p.pos.c1.Y + 50 * MathF.Sin(theta);
            p.pos.c0.Z = p.pos.c1.Z;
            p.curTime++;
        }
    }
}
