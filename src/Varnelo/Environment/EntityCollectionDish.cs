namespace Varnelo;

/// <summary>
/// Collection dishes: harvested produce is brought to the nearest one and turns into coins there;
/// a maid empties a dish after 30 deliveries. Dishes are not upgraded.
/// </summary>
public class EntityCollectionDish : EntityStatic
{
    public const int FullCount = 30;

    private readonly Func<IntPtr, bool> resetCount;

    public EntityCollectionDish()
    {
        type = PixelType.BuildingCollectionDish;
        depth = DefineValue.DepthEnvironmentFornt;
        resetCount = ResetCount;
        QuestActions.Register(this, "ResetCount", resetCount);
        MakeFSM();
        EventManager.AddListener<GetCollectionDish>(OnGetCollectionDish);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingCollectionDishFree(fsm) { entity = this });
    }

    public override void OnFocusUp(FocusEntityUp e) { }

    /// <summary>The dish nearest in x (the first of equals), or zero when there is none.</summary>
    public IntPtr Nearest(float x)
    {
        ref var list = ref packFsmData.List(StateID.Free);
        IntPtr best = IntPtr.Zero;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < list.Length; i++)
        {
            float d = MathF.Abs(Records.Of(list[i]).pos.c0.X - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = list[i];
            }
        }
        return best;
    }

    private void OnGetCollectionDish(GetCollectionDish e)
    {
        if (e.cropIntPtr == IntPtr.Zero) return;
        // Only the delivery itself counts (Harvest.ToDish): counting the answer too filled a dish twice as
        // fast, and produce sent to a display place never reaches the dish at all.
        var dish = Nearest(Records.Of(e.cropIntPtr).pos.c0.X);
        if (dish != IntPtr.Zero) e.parentIntPtr = dish;
    }

    /// <summary>Posts the emptying order for a full dish.</summary>
    public void PostEmptying(in PackPixelData dish)
    {
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.Maid;
        order.showTime = 500;
        order.priority = DefineValue.QuestPriority3;
        order.animIndexMoveToTarget = 3;
        order.animIndexAct = 8;
        order.focursID = dish.ID;
        order.pos = dish.pos.c0;
        order.type = PixelType.BuildingCollectionDish;
        order.typeName = nameof(EntityCollectionDish);
        order.methodName = "ResetCount";
        order.action = resetCount;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    public bool ResetCount(IntPtr worker)
    {
        ref var maid = ref Records.Of(worker);
        var dish = PixelContainer.Instance.GetIntPtrByKey(maid.focusID);
        if (dish != IntPtr.Zero) Records.Of(dish).renderTime = 0;
        QuestManager.Instance.FinishQuestLookUp(maid.ID);
        return true;
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<GetCollectionDish>(OnGetCollectionDish);
    }
}
