/*
 * Sets a cursor's type and depth, then gives its state machine one state, StateCursorFree, without
 * transitions.
 */
namespace Varnelo;

/// <summary>The focus cursor.</summary>
public class EntityCursor : EntityStatic
{
    public EntityCursor()
    {
        type = PixelType.Cursor;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateCursorFree(fsm) { entity = this });
    }
}
