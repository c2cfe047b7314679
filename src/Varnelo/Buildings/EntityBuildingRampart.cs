using System.Numerics;

namespace Varnelo;

/// <summary>
/// The rampart, the wall that must survive the night. It is upgraded by day only, at once and
/// without a maid: the old wall is replaced by a stronger one.
/// </summary>
public class EntityBuildingRampart : EntityStatic
{
    public bool night;

    public EntityBuildingRampart()
    {
        type = PixelType.BuildingRampart;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingRampartFree(fsm) { entity = this });
    }

    private void OnDusk(Dusk e) => night = true;

    private void OnDaybreak(Daybreak e) => night = false;

    public override void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var old = ref Records.Of(e.intPtr);
        if (old.type != type || night) return;
        var data = DataManager.Instance.BuildingData;
        if (old.level >= data.MajorCityLevel || data.coin < e.coinCost) return;
        data.coin -= e.coinCost;
        old.entityState = EntityState.Dead;
        old.level++;
        StateBuildingRampartFree.SpawnRampart(old.level, 3 * old.level, old.dir, old.pos.c0);
        var rank = ObjectPool.Instance.PopObjectByType<ReShowRank>();
        rank.ptr = e.intPtr;
        EventManager.Broadcast(rank);
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
