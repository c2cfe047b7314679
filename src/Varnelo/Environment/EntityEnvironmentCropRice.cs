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
        Harvest.RegisterActions(this, createItem, toDisplay, toDish, customerPickUp);
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentCropRiceFree(fsm) { entity = this });
    }

    /// <summary>Posts the harvest order of a ripe crop.</summary>
    public void PostHarvest(PackPixelData* crop)
    {
        Harvest.PostPicking(crop, PixelType.EnvironmentCropRice, nameof(EntityEnvironmentCropRice), createItem, PixelType.Maid);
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
