namespace Varnelo;

/// <summary>The gun show stand beside the gun shop.</summary>
public unsafe class EntityBuildingGunShowStand : EntityStatic
{
    public EntityBuildingGunShowStand()
    {
        type = PixelType.BuildingGunShowStand;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingGunShowStandFree(fsm) { entity = this });
    }
}
