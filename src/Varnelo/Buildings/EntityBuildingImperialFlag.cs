namespace Varnelo;

/// <summary>
/// The imperial flag, the realm's main building. Its level is mirrored in the progress record's
/// <c>MajorCityLevel</c>, which caps every other building; the flag itself stops at level 30.
/// </summary>
public class EntityBuildingImperialFlag : EntityStatic
{
    public const int MaxLevel = 30;

    public EntityBuildingImperialFlag()
    {
        type = PixelType.PlayerHouse;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingImperialFlagFree(fsm) { entity = this });
    }

    public override void LoadDataExtra(IntPtr handle)
    {
        DataManager.Instance.BuildingData.MajorCityLevel = Records.Of(handle).level;
    }

    /// <summary>Its own rule: capped by its maximum level rather than by itself, and only when affordable.</summary>
    public override void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        var data = DataManager.Instance.BuildingData;
        if (p.level == 0 || p.level >= MaxLevel || p.attacking > 0 || data.coin < e.coinCost) return;
        BeginLevelUp(e.intPtr, e.coinCost);
    }

    public override bool LevelUp(IntPtr worker)
    {
        DataManager.Instance.BuildingData.MajorCityLevel++;
        return base.LevelUp(worker);
    }
}
