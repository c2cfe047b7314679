using System.Numerics;

namespace Varnelo;

/// <summary>
/// The produce cycle shared by crops and the apple tree: the harvested item goes to a free fruit
/// display place (fetched later by a customer, who pays double) or to the nearest collection dish.
/// </summary>
public static class Harvest
{
    public const string CropClass = nameof(EntityEnvironmentCropRice);

    /// <summary>Registers a producer's four order actions under the names its saved orders use.</summary>
    public static void RegisterActions(object owner, Func<IntPtr, bool> createItem, Func<IntPtr, bool> toDisplay, Func<IntPtr, bool> toDish, Func<IntPtr, bool> customerPickUp)
    {
        QuestActions.Register(owner, "CreateItem", createItem);
        QuestActions.Register(owner, "ActionFuncExtra", toDisplay);
        QuestActions.Register(owner, "ActionFuncExtra1", toDish);
        QuestActions.Register(owner, "ActionFuncExtra2", customerPickUp);
    }

    /// <summary>
    /// Posts a maid's picking order at <paramref name="source"/>, run by <paramref name="createItem"/> of
    /// <paramref name="typeName"/>. A null <paramref name="toType"/> leaves the pooled order's worker type as it is.
    /// </summary>
    public static void PostPicking(in PackPixelData source, int type, string typeName, Func<IntPtr, bool> createItem, int? toType = null)
    {
        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.Maid;
        if (toType is int worker) order.toType = worker;
        order.animIndexMoveToTarget = 3;
        order.animIndexAct = 4;
        order.showTime = 200;
        order.priority = DefineValue.QuestPriority5;
        order.focursID = source.ID;
        order.pos = source.pos.c0;
        order.type = type;
        order.typeName = typeName;
        order.methodName = "CreateItem";
        order.action = createItem;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    /// <summary>
    /// Turns the picker's order into the delivery of a new item worth <paramref name="coins"/>;
    /// <paramref name="source"/> is the crop or tree the item comes from. Returns false: the order goes on.
    /// </summary>
    public static bool CreateItem(IntPtr worker, IntPtr source, int coins, Func<IntPtr, bool> toDisplay, Func<IntPtr, bool> toDish)
    {
        var dish = AskDish(source);
        ref var maid = ref Records.Of(worker);

        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Item32;
        r.pixelType = PixelType.Item32;
        r.isWeapon = 2;
        r.parentID = maid.ID;
        r.pos = maid.pos.c0;
        r.depth = DefineValue.DepthWeapon;
        r.entityType = EntityType.StaticEnvironment;
        r.dir = new Vector2(1, 1);
        r.moveThod = MoveMethod.Environment;
        r.isPixelMap = 1;
        r.fallingCoin = coins;
        var item = PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
        if (item != IntPtr.Zero) Records.Of(item).animIndex = 5;

        var order = QuestManager.Instance.GetQuestLookUpByID(maid.ID);
        maid.focusID = Records.IdOf(item);
        // With no dish anywhere the item is delivered where it was made.
        maid.pos.c1.X = dish != IntPtr.Zero ? Records.Of(dish).pos.c0.X : maid.pos.c0.X;
        if (order != null)
        {
            order.showTime = 0;
            var (found, place) = NPCContainer.Instance.GetGameObject(maid.ID, ItemType.Fruits);
            if (found)
            {
                order.methodName = "ActionFuncExtra";
                order.action = toDisplay;
                maid.pos.c1 = place;
            }
            else
            {
                order.methodName = "ActionFuncExtra1";
                order.action = toDish;
            }
        }
        maid.dir.X = maid.pos.c1.X > maid.pos.c0.X ? 1 : -1;
        return false;
    }

    /// <summary>Broadcasts the dish request for <paramref name="source"/> and reads the answer.</summary>
    public static IntPtr AskDish(IntPtr source)
    {
        var ask = ObjectPool.Instance.PopObjectByType<GetCollectionDish>();
        ask.cropIntPtr = source;
        ask.parentIntPtr = IntPtr.Zero;
        EventManager.Broadcast(ask);
        return ask.parentIntPtr;
    }

    /// <summary>The maid puts the item on the display place; a customer order is posted for it.</summary>
    public static bool ToDisplay(IntPtr worker, Func<IntPtr, bool> customerPickUp)
    {
        ref var maid = ref Records.Of(worker);
        var itemHandle = PixelContainer.Instance.GetIntPtrByKey(maid.focusID);
        if (itemHandle != IntPtr.Zero)
        {
            ref var item = ref Records.Of(itemHandle);
            item.parentID = 0;
            item.pos.c0 = maid.pos.c1;
            item.depth = DefineValue.DepthBuildingTree;

            var order = ObjectPool.Instance.PopObjectByType<QuestData>();
            order.questType = QuestType.GetItem;
            order.toType = PixelType.NPC;
            order.priority = DefineValue.QuestPriority4;
            order.focursID = item.ID;
            order.pos = maid.pos.c0;
            order.type = PixelType.EnvironmentCropRice;
            order.typeName = CropClass;
            order.methodName = "ActionFuncExtra2";
            order.action = customerPickUp;
            QuestManager.Instance.AddDataToQuestDic(order);
            NPCContainer.Instance.ChangeGameObject(maid.ID, item.ID);
        }
        else
        {
            NPCContainer.Instance.SetGameObject(maid.ID);
        }
        QuestManager.Instance.FinishQuestLookUp(maid.ID);
        return true;
    }

    /// <summary>The maid drops the item into the dish: it turns into coins there.</summary>
    public static bool ToDish(IntPtr worker)
    {
        ref var maid = ref Records.Of(worker);
        var item = PixelContainer.Instance.GetIntPtrByKey(maid.focusID);
        if (item != IntPtr.Zero) Records.Of(item).entityState = EntityState.Dead;
        var dishes = PixelContainer.Instance.GetEntityByKey(PixelType.BuildingCollectionDish) as EntityCollectionDish;
        var dish = dishes == null ? IntPtr.Zero : dishes.Nearest(maid.pos.c0.X);
        if (dish != IntPtr.Zero) Records.Of(dish).renderTime++;
        QuestManager.Instance.FinishQuestLookUp(maid.ID);
        return true;
    }

    /// <summary>A customer fetches the displayed item, pays double and moves on to its next role.</summary>
    public static bool CustomerPickUp(IntPtr worker)
    {
        ref var customer = ref Records.Of(worker);
        var board = QuestManager.Instance;
        var order = board.GetQuestLookUpByID(customer.ID);
        if (order != null) order.showTime = 250;
        board.FinishQuestLookUp(customer.ID);
        var itemHandle = PixelContainer.Instance.GetIntPtrByKey(order?.focursID ?? customer.focusID);
        if (itemHandle != IntPtr.Zero)
        {
            ref var item = ref Records.Of(itemHandle);
            item.fallingCoin *= 2;
            ServiceTally.CountDisplaySale();
            NPCContainer.Instance.SetGameObject(item.ID);
            item.entityState = EntityState.Dead;
        }
        var change = new ChangePixelType(StateID.DefaultState, customer.targetPixelType, customer.entityType);
        PixelContainer.Instance.ChangeRoleToAnotherType(worker, customer.toType, true, change);
        return true;
    }
}
