namespace Varnelo;

/// <summary>The one state of EntityBuildingWindmillFan.</summary>
public class StateBuildingWindmillFanFree : StateBuildingDefaultFree
{
    public StateBuildingWindmillFanFree(FSMSystem fsm) : base(fsm)
    {
    }
}
