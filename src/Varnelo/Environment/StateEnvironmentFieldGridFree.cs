namespace Varnelo;

/// <summary>The one state of EntityEnvironmentFieldGrid.</summary>
public unsafe class StateEnvironmentFieldGridFree : StateBuildingDefaultFree
{
    public StateEnvironmentFieldGridFree(FSMSystem fsm) : base(fsm)
    {
    }
}
