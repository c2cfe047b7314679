using System.Numerics;

namespace Varnelo;

/// <summary>Crops on the field plots: they grow through their stages and are harvested by maids.</summary>
public class EntityEnvironmentCropRice : Entity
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
    public void PostHarvest(in PackPixelData crop)
    {
        Harvest.PostPicking(crop, PixelType.EnvironmentCropRice, nameof(EntityEnvironmentCropRice), createItem, PixelType.Maid);
    }

    /// <summary>The maid has harvested: the crop goes, the plot starts over, she carries the produce away.</summary>
    public bool CreateItem(IntPtr worker)
    {
        ref var maid = ref Records.Of(worker);
        var store = PixelContainer.Instance;
        var cropHandle = store.GetIntPtrByKey(maid.focusID);
        if (cropHandle == IntPtr.Zero)
        {
            QuestManager.Instance.FinishQuestLookUp(maid.ID);
            return true;
        }
        ref var crop = ref Records.Of(cropHandle);
        crop.entityState = EntityState.Dead;
        var plot = store.GetIntPtrByKey(crop.parentID);
        int coins = crop.fallingCoin;
        crop.fallingCoin = 0;
        // The dish is asked before the plot starts over, as the harvest always did.
        bool done = Harvest.CreateItem(worker, cropHandle, coins, toDisplay, toDish);
        if (plot != IntPtr.Zero)
        {
            ref var field = ref Records.Of(plot);
            field.curTime = 0;
            field.renderTime++;
        }
        return done;
    }

    public bool ActionFuncExtra(IntPtr worker) => Harvest.ToDisplay(worker, customerPickUp);

    public bool ActionFuncExtra1(IntPtr worker) => Harvest.ToDish(worker);

    public bool ActionFuncExtra2(IntPtr worker) => Harvest.CustomerPickUp(worker);

    /// <summary>The customer's action as one delegate made once (a method group would make one per use).</summary>
    public Func<IntPtr, bool> CustomerPickUpAction => customerPickUp;

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
    }
}
