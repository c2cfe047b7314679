namespace Varnelo;

/// <summary>The focus cursor.</summary>
public unsafe class EntityCursor : EntityStatic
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
