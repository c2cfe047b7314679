namespace Varnelo;

/// <summary>The one state of EntityEnvironmentAppleTree.</summary>
public unsafe class StateEnvironmentAppleTreeFree : StateBuildingDefaultFree
{
    public StateEnvironmentAppleTreeFree(FSMSystem fsm) : base(fsm)
    {
    }
}
