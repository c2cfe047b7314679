namespace Varnelo;

/// <summary>The one state of EntityBuildingHouse.</summary>
public unsafe class StateBuildingHouseFree : StateBuildingDefaultFree
{
    public StateBuildingHouseFree(FSMSystem fsm) : base(fsm)
    {
    }
}
