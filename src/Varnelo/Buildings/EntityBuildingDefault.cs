/*
 * Sets up build signs with one free state, which holds their behaviour; no press handler is
 * overridden here.
 */
namespace Varnelo;

/// <summary>Build signs.</summary>
public class EntityBuildingDefault : EntityStatic
{
    public EntityBuildingDefault()
    {
        type = PixelType.BuildingDefault;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingDefaultFree(fsm) { entity = this });
    }
}
