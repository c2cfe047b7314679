/*
 * Supplies the order actions for a tree whose free state calls PostPicking once per fruit. The
 * posted order runs CreateItem, which leads on to ActionFuncExtra for a display place or
 * ActionFuncExtra1 for a dish. The four delegates are made once in the constructor and registered
 * by name, and Dispose unregisters them.
 */
namespace Varnelo;

/// <summary>The apple tree: seven fruits, all ordered picked every 5000 steps; each grows back once picked.</summary>
public class EntityEnvironmentAppleTree : EntityStatic
{
    private readonly Func<IntPtr, bool> createItem, toDisplay, toDish, customerPickUp;

    public EntityEnvironmentAppleTree()
    {
        type = PixelType.EnvironmentCropAppleTree1;
        depth = DefineValue.DepthBuilding;
        createItem = CreateItem;
        toDisplay = ActionFuncExtra;
        toDish = ActionFuncExtra1;
        customerPickUp = ActionFuncExtra2;
        // The delegate fields must be filled before this call, which passes on their current
        // values.
        Harvest.RegisterActions(this, createItem, toDisplay, toDish, customerPickUp);
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentAppleTreeFree(fsm) { entity = this });
    }

    public void PostPicking(in PackPixelData tree)
    {
        Harvest.PostPicking(tree, tree.type, nameof(EntityEnvironmentAppleTree), createItem);
    }

    /// <summary>The maid has picked a fruit: it grows back, and she carries the apple away.</summary>
    public bool CreateItem(IntPtr worker)
    {
        ref var maid = ref Records.Of(worker);
        var treeHandle = PixelContainer.Instance.GetIntPtrByKey(maid.focusID);
        // With the tree gone there is nothing to pick, so the order is closed here.
        if (treeHandle == IntPtr.Zero)
        {
            QuestManager.Instance.FinishQuestLookUp(maid.ID);
            return true;
        }
        ref var tree = ref Records.Of(treeHandle);
        // renderTime is the fruit count the free state orders from, so this fruit can be ordered
        // again at the next interval.
        tree.renderTime++;
        tree.fallingCoin = 0;
        // Integer division: a maid of level 5 makes an apple worth 5 / 2 + 5 = 7 coins.
        return Harvest.CreateItem(worker, treeHandle, maid.level / 2 + 5, toDisplay, toDish);
    }

    public bool ActionFuncExtra(IntPtr worker)
    {
        // Displayed apples are fetched through the crops' customer order.
        var crops = PixelContainer.Instance.GetEntityByKey(PixelType.EnvironmentCropRice) as EntityEnvironmentCropRice;
        return Harvest.ToDisplay(worker, crops != null ? crops.CustomerPickUpAction : customerPickUp);
    }

    public bool ActionFuncExtra1(IntPtr worker) => Harvest.ToDish(worker);

    public bool ActionFuncExtra2(IntPtr worker) => Harvest.CustomerPickUp(worker);

    public override void Dispose()
    {
        base.Dispose();
        QuestActions.Unregister(this);
    }
}
