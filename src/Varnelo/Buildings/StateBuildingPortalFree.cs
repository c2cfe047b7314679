namespace Varnelo;

/// <summary>The one state of EntityBuildingPortal.</summary>
public unsafe class StateBuildingPortalFree : StateBuildingDefaultFree
{
    public StateBuildingPortalFree(FSMSystem fsm) : base(fsm)
    {
    }
}
