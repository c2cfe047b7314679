namespace Varnelo;

/// <summary>A pet at its order: as a maid's work, keeping its own animation; the crystal timer runs while the order lasts.</summary>
public class StateAnimalAct : StateMaidAct
{
    public StateAnimalAct(FSMSystem fsm) : base(fsm)
    {
        useOrderAnimation = false;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (board.GetQuestLookUpByID(p.ID) != null) p.renderTime++;
        }
        base.Reason(lists);
    }
}
