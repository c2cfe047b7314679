/*
 * Takes an entity's pixel instances out of the main group to fall or be parked, brings parked ones
 * back, and drops dead entities from the driver. Leaving goes through MoveRenderingToEnd and
 * returning through AddRenderingToEnd; EntityDie then clears what is left, and DropEntity chains
 * removal and death for one entity using pooled events. The mono, updating and rendering lists are
 * the driver's own, while the parked list belongs to the pixel store, so both must be kept in step
 * with the group counters.
 */
using Varnelo.Engine.App;

namespace Varnelo;

// Removal, parking, return and death: moving an entity's instances between the main, parked and falling groups.
public unsafe partial class MonoCharacter
{
    public virtual void MoveRenderingToEnd(RemoveEventData data)
    {
        if (data.entityType != kRoleTemPlate) return;
        IntPtr handle = data.packPixelDataIntPtr;
        int at = IndexOf(renderingList, handle);
        // An entity that is not drawn has no main-group pixels to move, so nothing falls; at most
        // its parked block is given up.
        if (at < 0)
        {
            RemoveDisable(handle);
            return;
        }
        var r = (PackPixelData*)handle;
        // A negative count becomes 0, so the steps below handle an empty run of pixels.
        if (r->curPixelIndex < 0) r->curPixelIndex = 0;
        int len = r->curPixelIndex;
        var bundle = instanceAnim.ContainerData;
        int disableIndex = instanceAnim.DisableIndex;
        ref var disableList = ref *instancePixel.DisableList;
        if (data.addToDisable) ParkedBlocks.MakeRoom(bundle, disableList, bundle.disablePtr, disableIndex, len);
        BRGRenderContainerAnim.VisableMemMove(bundle, renderingList, VisibleCountPtr(MainGroup), MainGroup);
        // Saved before the next line overwrites it: the copy still needs the old start in the main
        // group. The new start is the parked counter, so with 500 on the counter visIndex becomes
        // 500.
        int beginIndex = r->visIndex;
        r->visIndex = *bundle.disablePtr;
        BRGRenderContainerAnim.VisableCopy(bundle, indexs, instanceAnim.FallingIndex, disableIndex, beginIndex, len,
            data.addToFalling, data.addToDisable);
        if (data.addToDisable && IndexOf(disableList, handle) < 0) disableList.Add(handle);
        Remove(ref updatingList, handle);
        // The position was looked up at the top, so no step in between may reorder renderingList.
        RenderRanges.RemoveAt(ref renderingList, at, len);
    }

    public virtual void Adding(AddEventData data)
    {
        if (data.entityType != kRoleTemPlate) return;
        AddRenderingToEnd(data.packPixelDataIntPtr);
    }

    public void AddRenderingToEnd(IntPtr handle)
    {
        if (handle == IntPtr.Zero)
        {
            Log.Info("intPtr is default");
            return;
        }
        ref var disableList = ref *instancePixel.DisableList;
        int at = IndexOf(disableList, handle);
        // Only a parked entity can return; for one already drawn or unknown this does nothing.
        if (at < 0) return;
        var r = (PackPixelData*)handle;
        r->entityState = EntityState.Active;
        r->renderTime = 0;
        if (r->curPixelIndex < 0)
        {
            Log.Info(string.Format("curPixel len less than 0:{0}", r->curPixelIndex));
            r->curPixelIndex = 0;
        }
        var bundle = instanceAnim.ContainerData;
        int disableIndex = instanceAnim.DisableIndex;
        BRGRenderContainerAnim.VisableMemMove(bundle, renderingList, VisibleCountPtr(MainGroup), MainGroup);
        // The pixels are copied out while the entity still has its entry in the parked list;
        // Forget removes that entry only afterwards.
        BRGRenderContainerAnim.VisableMemAdd(bundle, handle, disableIndex, MainGroup, closeGap: false);
        ParkedBlocks.Forget(ref disableList, at, bundle.disablePtr);
        if (IndexOf(updatingList, handle) < 0) updatingList.Add(handle);
        if (IndexOf(renderingList, handle) < 0) renderingList.Add(handle);
    }

    public void RemoveDisable(IntPtr handle)
    {
        ref var disableList = ref *instancePixel.DisableList;
        int at = IndexOf(disableList, handle);
        if (at < 0) return;
        ParkedBlocks.Forget(ref disableList, at, instanceAnim.ContainerData.disablePtr);
    }

    public void EntityDie(DieEventData data)
    {
        IntPtr handle = data.intPtr;
        RemoveObj(handle);
        int at = IndexOf(monoList, handle);
        if (at >= 0)
        {
            monoList.RemoveAt(at);
            // A true remove flag keeps the record in the store; false hands it back. This runs
            // only if the driver held the entity, so a repeated death does not return the record
            // twice. Afterwards the handle is only compared, not dereferenced.
            if (!data.remove) instancePixel.RemoveData(((PackPixelData*)handle)->type, handle);
        }
        Remove(ref updatingList, handle);
    }

    public virtual void DieAllMonoEntities(DieAllMonoEntities data)
    {
        // Each pass removes entry 0 through EntityDie, so the list shrinks until the loop ends;
        // the records stay in the store.
        while (monoList.Length > 0)
        {
            IntPtr handle = monoList[0];
            DropEntity(handle, ((PackPixelData*)handle)->entityType, keepRecord: true);
        }
        if (MainGroup >= 0) *VisibleCountPtr(MainGroup) = 0;
    }

    /// <summary>
    /// Removes one entity from this driver as its removal and death events would, without a broadcast:
    /// its pixels fall, and its record goes back to the store unless <paramref name="keepRecord"/>.
    /// </summary>
    protected void DropEntity(IntPtr handle, int entityType, bool keepRecord)
    {
        var pool = ObjectPool.Instance;
        var remove = pool.PopObjectByType<RemoveEventData>();
        remove.packPixelDataIntPtr = handle;
        remove.entityType = entityType;
        remove.addToFalling = true;
        MoveRenderingToEnd(remove);
        remove.Recover();
        pool.PushObjectByType(remove);

        // Death comes second because the removal step reads the record, which EntityDie may hand
        // back.
        var die = pool.PopObjectByType<DieEventData>();
        die.intPtr = handle;
        die.remove = keepRecord;
        EntityDie(die);
        die.Recover();
        pool.PushObjectByType(die);
    }

    /// <summary>
    /// Each driver judges the change by the record's entityType. The one that matches writes the
    /// new pixelType, then reloads the sprite or, if the target category is another, lets the
    /// entity go; the target category's driver takes it in.
    /// </summary>
    public void ChangeCloth(ChangeCloth data)
    {
        IntPtr handle = data.intPtr;
        if (handle == IntPtr.Zero) return;
        var r = (PackPixelData*)handle;
        if (r->entityType == kRoleTemPlate)
        {
            RemoveObj(handle);
            r->pixelType = data.changePixelType.toPixelType;
            if (data.changePixelType.toEntityType != kRoleTemPlate)
            {
                Remove(ref monoList, handle);
                return;
            }
            LoadSprite(handle);
        }
        else if (data.changePixelType.toEntityType == kRoleTemPlate)
        {
            // Held once only: the grid rebuild enters each entry of the list in parallel, and two
            // entries of one record would write its cell list from two threads.
            if (IndexOf(monoList, handle) < 0) monoList.Add(handle);
            LoadSprite(handle);
        }
    }
}
