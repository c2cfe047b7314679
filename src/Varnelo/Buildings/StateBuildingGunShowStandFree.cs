namespace Varnelo;

/// <summary>The one state of EntityBuildingGunShowStand.</summary>
public unsafe class StateBuildingGunShowStandFree : FSMState
{
    public StateBuildingGunShowStandFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
    }
}
