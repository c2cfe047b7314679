using System.Numerics;
using Varnelo.Engine.Jobs;

namespace Varnelo;

/// <summary>
/// The visibility kernel the behaviour states run for every record they keep alive: a pixel-drawn
/// entity farther than <see cref="DefineValue.ViewFrustumCullingDistance"/> from the camera along x has
/// its pixels parked in the disable group, and gets them back when it comes within range.
/// </summary>
public static unsafe class ViewFrustumCulling
{
    public static void ViewFrustumCullingNormal(Vector3 camPos, IntPtr handle, PackEntityData request)
    {
        var r = (PackPixelData*)handle;
        if (r == null || r->isPixelMap != 0) return;
        float dx = MathF.Abs(camPos.X - r->pos.c0.X);
        if (r->entityState == EntityState.Hide)
        {
            if (dx > DefineValue.ViewFrustumCullingDistance) return;
            r->entityState = EntityState.Active;
            request.pixelType = r->pixelType;
            var add = PixelContainer.Instance.GetBornEventData<AddEventData>(request, handle, r->curPixelIndex);
            EventManager.Broadcast(add);
        }
        else if (r->entityState == EntityState.Active && dx > DefineValue.ViewFrustumCullingDistance)
        {
            r->entityState = EntityState.Hide;
            RamdomPos(handle);
            var remove = PixelContainer.Instance.GetRemoveEventData(request, handle, false);
            remove.addToDisable = true;
            EventManager.Broadcast(remove);
        }
    }

    /// <summary>Scatters the record's live pixels onto the birth ring, so they fly back in when it returns.</summary>
    public static void RamdomPos(IntPtr handle)
    {
        var r = (PackPixelData*)handle;
        int count = r->curPixelIndex;
        if (count <= 0) return;
        var container = BRGRenderContainerAnim.InstanceAnim;
        var job = new RandomPosBullets
        {
            vis = r->visIndex,
            containerData = container.ContainerData,
            typeIndex = r->renderQueueIndex,
            intPtr = handle,
        };
        // Claimed here, on the main thread, and handed out by pixel: which worker runs which batch
        // must not decide where a pixel flies back from.
        job.claimedDraws = UtilityHelper.ClaimDraws(job.containerData, UtilityHelper.ScatterDrawsPerPixel * count);
        JobSystem.ParallelForBatch(ref job, count, JobBatch.Size(count, container.GetThreadCount()));
    }
}
