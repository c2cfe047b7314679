using Varnelo.Engine.Jobs;

namespace Varnelo;

// Births: an entity of the category takes its place in the lists and its pixels their instances.
public unsafe partial class MonoCharacter
{
    public virtual void BornBullets(BornEventData data)
    {
        if (data.entityType != kRoleTemPlate) return;
        IntPtr handle = data.packPixelDataIntPtr;
        if (handle == IntPtr.Zero) return;
        if (IndexOf(monoList, handle) < 0)
        {
            monoList.Add(handle);
            AddToGrid(handle);
        }
        if (data.isPixelMap != 0)
        {
            LoadSprite(data);
            if (data.isPixelMap == 1) return;
        }
        MoveRendering(data);
        if (IndexOf(updatingList, handle) < 0) updatingList.Add(handle);
        if (IndexOf(renderingList, handle) < 0) renderingList.Add(handle);
        if (data.countneedToRender > 0) BornEntity(data);
    }

    public void MoveRendering(BornEventData data)
    {
        var r = (PackPixelData*)data.packPixelDataIntPtr;
        r->curPixelIndex = 0;
        r->visIndex = instanceAnim.GetVisByIndex(MainGroup);
    }

    public virtual void ResetBornData(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        r->entityState = EntityState.Active;
        r->renderQueueIndex = MainGroup;
    }

    public void BornEntity(BornEventData data)
    {
        IntPtr handle = data.packPixelDataIntPtr;
        ResetBornData(handle);
        skillIDs.Clear();
        for (int i = 0; i < bulletTypes.Length; i++) skillIDs.Add(bulletTypes[i]);
        // Every item uses the first set's template and pixel i of the entity, so one item per pixel:
        // a count per set would run items past the entity's pixel list.
        int count = data.countneedToRender;
        int vis = instanceAnim.GetVisByIndex(MainGroup);
        var job = new BornBullets
        {
            vis = vis,
            containerData = instanceAnim.ContainerData,
            typeIndex = MainGroup,
            skillID = skillIDs,
            bulletsData = instanceBullet.GetBulleDatas,
            intPtr = handle,
            pixelDatasMap = *instancePixel.GetRolePixelDataDic(),
        };
        // The draws are claimed here, on the main thread, and handed out by pixel: a birth comes out
        // the same whichever worker takes which batch (a pixel's speed decides where it falls).
        job.claimedDraws = UtilityHelper.ClaimDraws(job.containerData, UtilityHelper.BirthDrawsPerPixel * count);
        JobSystem.ParallelForBatch(ref job, count, BatchSize(count));
    }
}
