namespace Varnelo;

/// <summary>The one state of EntityStaticEnvironmentDeerHouse.</summary>
public unsafe class StateStaticEnvironmentDeerHouseFree : StateBuildingDefaultFree
{
    public StateStaticEnvironmentDeerHouseFree(FSMSystem fsm) : base(fsm)
    {
    }
}
