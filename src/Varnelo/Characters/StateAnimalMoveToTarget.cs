namespace Varnelo;

/// <summary>A pet running to its order; it starts work within 5 units of it.</summary>
public unsafe class StateAnimalMoveToTarget : StateCharacterMoveToTarget
{
    public StateAnimalMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (MathF.Abs(p->pos.c0.X - p->pos.c1.X) > 5) continue;
            fsm.PerformTransition(this, Transition.Act, lists, i);
            i--;
        }
    }
}
