namespace Varnelo;

/// <summary>The portal pair.</summary>
public unsafe class EntityBuildingPortal : EntityStatic
{
    public EntityBuildingPortal()
    {
        type = PixelType.BuildingPortal;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingPortalFree(fsm) { entity = this });
    }
}
