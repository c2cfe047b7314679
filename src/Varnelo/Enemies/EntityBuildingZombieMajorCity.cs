namespace Varnelo;

/// <summary>The enemy city.</summary>
public class EntityBuildingZombieMajorCity : EntityStatic
{
    public EntityBuildingZombieMajorCity()
    {
        type = PixelType.ZombieBuildingZombieMajorCity;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    /// <summary>A loaded city announces its level again, as at its birth, so enemy weapons know it.</summary>
    public override void LoadDataExtra(IntPtr handle) => StateBuildingDefaultFree.BroadcastLevel(handle);

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingZombieDefaultCityFree(fsm) { entity = this });
    }
}
