namespace Varnelo;

/// <summary>A pet running to its order; it starts work within 5 units of it.</summary>
public class StateAnimalMoveToTarget : StateCharacterMoveToTarget
{
    public StateAnimalMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (MathF.Abs(p.pos.c0.X - p.pos.c1.X) > 5) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }
}
