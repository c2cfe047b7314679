namespace Varnelo;

/// <summary>The one state of EntityBuildingSwordFlag.</summary>
public unsafe class StateBuildingSwordFlagFree : FSMState
{
    public StateBuildingSwordFlagFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
    }
}
