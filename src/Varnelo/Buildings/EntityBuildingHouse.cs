namespace Varnelo;

/// <summary>The tavern.</summary>
public unsafe class EntityBuildingHouse : EntityStatic
{
    public EntityBuildingHouse()
    {
        type = PixelType.BuildingTavern;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingHouseFree(fsm) { entity = this });
    }
}
