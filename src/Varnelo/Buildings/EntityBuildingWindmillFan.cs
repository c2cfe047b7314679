/*
 * Sets the fan's pixel type and depth, then adds one free state that points back to this entity.
 */
namespace Varnelo;

/// <summary>The windmill's fan.</summary>
public class EntityBuildingWindmillFan : EntityStatic
{
    public EntityBuildingWindmillFan()
    {
        type = PixelType.BuildingWindmillFan;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingWindmillFanFree(fsm) { entity = this });
    }
}
