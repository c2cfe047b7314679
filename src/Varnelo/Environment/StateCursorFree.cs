namespace Varnelo;

/// <summary>The one state of EntityCursor.</summary>
public unsafe class StateCursorFree : StateBuildingDefaultFree
{
    public StateCursorFree(FSMSystem fsm) : base(fsm)
    {
    }
}
