using System.Numerics;

namespace Varnelo;

/// <summary>Crops on the field plots: they grow through their stages and are harvested by maids.</summary>
public unsafe class EntityEnvironmentCropRice : Entity
{
    private readonly Func<IntPtr, bool> createItem, toDisplay, toDish, customerPickUp;

    public EntityEnvironmentCropRice()
    {
        depth = DefineValue.DepthBuilding;
        createItem = CreateItem;
        toDisplay = ActionFuncExtra;
        toDish = ActionFuncExtra1;
        customerPickUp = ActionFuncExtra2;
        QuestActions.Register(this, "CreateItem", createItem);
        QuestActions.Register(this, "ActionFuncExtra", toDisplay);
        QuestActions.Register(this, "ActionFuncExtra1", toDish);
        QuestActions.Register(this, "ActionFuncExtra2", customerPickUp);
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentCropRiceFree(fsm) { entity = this });
    }

    /// <summary>Posts the harvest order of a ripe crop.</summary>
    public void PostHarvest(PackPixelData* crop)
    {
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.Maid;
        order.toType = PixelType.Maid;
        order.animIndexMoveToTarget = 3;
        order.animIndexAct = 4;
        order.showTime = 200;
        order.priority = DefineValue.QuestPriority5;
        order.focursID = crop->ID;
        order.pos = crop->pos.c0;
        order.type = PixelType.EnvironmentCropRice;
        order.typeName = nameof(EntityEnvironmentCropRice);
        order.methodName = "CreateItem";
        order.action = createItem;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    /// <summary>The maid has harvested: the crop goes, the plot starts over, she carries the produce away.</summary>
    public bool CreateItem(IntPtr worker)
    {
        var maid = (PackPixelData*)worker;
        var store = PixelContainer.Instance;
        var crop = (PackPixelData*)store.GetIntPtrByKey(maid->focusID);
        if (crop == null)
        {
            QuestManager.Instance.FinishQuestLookUp(maid->ID);
            return true;
        }
        crop->entityState = EntityState.Dead;
        var plot = (PackPixelData*)store.GetIntPtrByKey(crop->parentID);
        int coins = crop->fallingCoin;
        crop->fallingCoin = 0;
        // The dish is asked before the plot starts over, as the harvest always did.
        bool done = Harvest.CreateItem(maid, crop, coins, toDisplay, toDish);
        if (plot != null)
        {
            plot->curTime = 0;
            plot->renderTime++;
        }
        return done;
    }

    public bool ActionFuncExtra(IntPtr worker) => Harvest.ToDisplay(worker, customerPickUp);

    public bool ActionFuncExtra1(IntPtr worker) => Harvest.ToDish(worker);

    public bool ActionFuncExtra2(IntPtr worker) => Harvest.CustomerPickUp(worker);

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
    }
}
