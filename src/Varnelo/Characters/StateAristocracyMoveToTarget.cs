namespace Varnelo;

/// <summary>An aristocrat walking to a spot: an order to carry out, a bound seat, or just somewhere to be.</summary>
public class StateAristocracyMoveToTarget : StateCharacterMoveToTarget
{
    public StateAristocracyMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            Transition next;
            // Written by the NPC role when it hands the aristocrat back.
            if (p.stateID == StateID.Free) next = Transition.Free;
            else if (MathF.Abs(p.pos.c0.X - p.pos.c1.X) > 5) continue;
            else if (board.GetQuestLookUpByID(p.ID) != null) next = Transition.Act;
            else if (NPCContainer.Instance.SetMajorObjActive(p.ID))
            {
                // Seated: the seat's own figure stands in for it.
                p.depth = DefineValue.DepthHide;
                EntityAristocracy.DressSeat(in p);
                ServiceTally.CountSeated();
                next = Transition.Act;
            }
            else next = Transition.Free;
            fsm.PerformTransition(this, next, lists, i);
            i--;
        }
    }
}
