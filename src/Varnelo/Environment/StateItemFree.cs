namespace Varnelo;

/// <summary>The one state of EntityItem.</summary>
public unsafe class StateItemFree : StateBuildingDefaultFree
{
    public StateItemFree(FSMSystem fsm) : base(fsm)
    {
    }
}
