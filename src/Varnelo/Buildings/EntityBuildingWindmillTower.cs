namespace Varnelo;

/// <summary>The windmill tower, the farmstead.</summary>
public unsafe class EntityBuildingWindmillTower : EntityStatic
{
    public EntityBuildingWindmillTower()
    {
        type = PixelType.BuiildingWindmillTower;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingWindmillTowerFree(fsm) { entity = this });
    }
}
