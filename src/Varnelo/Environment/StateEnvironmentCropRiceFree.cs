using System.Numerics;

namespace Varnelo;

/// <summary>
/// Crop growth: after 1000 steps a stage gives way to the next; the ripe stage waits for its
/// harvest order. A crop destroyed meanwhile frees its plot.
/// </summary>
public class StateEnvironmentCropRiceFree : StateBuildingDefaultFree
{
    public const int StageTime = 1000;

    public StateEnvironmentCropRiceFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle) => Records.Of(handle).curTime = 0;

    public override void Act(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            p.curTime++;
            if (p.curTime > StageTime && p.pixelType < p.targetPixelType)
            {
                Grow(in p);
                RemoveSelf(handle, ref list, ref i, true);
            }
            else if (p.entityState == EntityState.Dead)
            {
                var plot = store.GetIntPtrByKey(p.parentID);
                RemoveSelf(handle, ref list, ref i, true);
                if (plot != IntPtr.Zero) Records.Of(plot).curTime = 0;
            }
        }
        // Visibility, and crops struck down to half their pixels.
        base.Act(lists);
    }

    // Growth is done above; the default clock tick would count twice.
    public override void DoAct(PackFSMData lists) { }

    private void Grow(in PackPixelData p)
    {
        var r = Request();
        r.type = PixelType.EnvironmentCropRice;
        r.pixelType = p.pixelType + 1;
        r.targetPixelType = p.targetPixelType;
        r.pos = p.pos.c0;
        r.dir = p.dir;
        r.parentID = p.parentID;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.StaticEnvironment;
        r.moveThod = MoveMethod.Environment;
        var nextHandle = Spawn(r);
        if (nextHandle == IntPtr.Zero) return;
        ref var next = ref Records.Of(nextHandle);
        if (next.pixelType != next.targetPixelType) return;
        var plot = PixelContainer.Instance.GetIntPtrByKey(next.parentID);
        next.fallingCoin = plot == IntPtr.Zero ? 0 : Records.Of(plot).level;
        (entity as EntityEnvironmentCropRice)?.PostHarvest(next);
    }
}
