namespace Varnelo;

/// <summary>The one state of EntityBuildingCatHouse.</summary>
public unsafe class StateBuildingCatHouseFree : StateBuildingDefaultFree
{
    public StateBuildingCatHouseFree(FSMSystem fsm) : base(fsm)
    {
    }
}
