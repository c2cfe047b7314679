namespace Varnelo;

/// <summary>The enemy city.</summary>
public unsafe class EntityBuildingZombieMajorCity : EntityStatic
{
    public EntityBuildingZombieMajorCity()
    {
        type = PixelType.ZombieBuildingZombieMajorCity;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingZombieDefaultCityFree(fsm) { entity = this });
    }
}
