namespace Varnelo;

/// <summary>The cat house.</summary>
public unsafe class EntityBuildingCatHouse : EntityStatic
{
    public EntityBuildingCatHouse()
    {
        type = PixelType.BuildingCatHouse;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingCatHouseFree(fsm) { entity = this });
    }
}
