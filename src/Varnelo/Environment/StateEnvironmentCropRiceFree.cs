namespace Varnelo;

/// <summary>The one state of EntityEnvironmentCropRice.</summary>
public unsafe class StateEnvironmentCropRiceFree : StateBuildingDefaultFree
{
    public StateEnvironmentCropRiceFree(FSMSystem fsm) : base(fsm)
    {
    }
}
