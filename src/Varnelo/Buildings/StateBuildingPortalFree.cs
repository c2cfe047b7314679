namespace Varnelo;

/// <summary>The one state of EntityBuildingPortal.</summary>
public class StateBuildingPortalFree : StateBuildingDefaultFree
{
    public StateBuildingPortalFree(FSMSystem fsm) : base(fsm)
    {
    }
}
