/*
 * Sets the stable's pixel type and depth, then gives it one free state whose entity field points
 * back to it.
 */
namespace Varnelo;

/// <summary>The stable, which sends carriages of visitors.</summary>
public class EntityBuildingStable : EntityStatic
{
    public EntityBuildingStable()
    {
        type = PixelType.BuildingStable;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingStableFree(fsm) { entity = this });
    }
}
