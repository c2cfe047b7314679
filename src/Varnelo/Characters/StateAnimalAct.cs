namespace Varnelo;

/// <summary>A pet at its order: as a maid's work, keeping its own animation; the crystal timer runs while the order lasts.</summary>
public unsafe class StateAnimalAct : StateMaidAct
{
    public StateAnimalAct(FSMSystem fsm) : base(fsm)
    {
        useOrderAnimation = false;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (board.GetQuestLookUpByID(p->ID) != null) p->renderTime++;
        }
        base.Reason(lists);
    }
}
