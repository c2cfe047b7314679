namespace Varnelo;

/// <summary>
/// A pet at rest: takes the nearest crystal order at once, or strolls off. While it idles its
/// crystal timer runs; past 60000 steps it finds <c>incomeRate</c> new crystals.
/// </summary>
public class StateAnimalFree : StateCharacterFree
{
    public const int CrystalTime = 60000;

    public StateAnimalFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        Records.Of(handle).showTime = _random.NextInt(200, 700);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            var order = board.GetQuestData(p.pos.c0, QuestType.Crystal, p.ID);
            if (order != null)
            {
                p.pos.c1 = order.pos;
                p.focusID = order.focursID;
                fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
                i--;
                continue;
            }
            if (p.curTime > p.showTime)
            {
                fsm.PerformTransition(this, Transition.Wander, lists, i);
                i--;
            }
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.curTime++;
            if (p.renderTime++ <= CrystalTime) continue;
            var crystals = PixelContainer.Instance.GetEntityByKey(PixelType.Crystal) as EntityCrystal;
            int n = DataManager.Instance.BuildingData.incomeRate;
            for (int k = 0; k < n; k++) crystals?.SpawnWithOrder(_random.NextInt(-1000, 0));
            // With no income the timer keeps counting until there is some.
            if (n > 0) p.renderTime = 0;
        }
    }
}
