/*
 * Sets a plot's type and depth and gives its machine one state, StateEnvironmentFieldGridFree,
 * which does the planting.
 */
namespace Varnelo;

/// <summary>Field plots.</summary>
public class EntityEnvironmentFieldGrid : EntityStatic
{
    public EntityEnvironmentFieldGrid()
    {
        type = PixelType.EnvironmentFieldGrid;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentFieldGridFree(fsm) { entity = this });
    }
}
