namespace Varnelo;

/// <summary>The rampart that must survive the night.</summary>
public unsafe class EntityBuildingRampart : EntityStatic
{
    public EntityBuildingRampart()
    {
        type = PixelType.BuildingRampart;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingRampartFree(fsm) { entity = this });
    }
}
