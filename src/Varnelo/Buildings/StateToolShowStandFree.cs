namespace Varnelo;

/// <summary>The one state of EntityToolShowStand.</summary>
public unsafe class StateToolShowStandFree : FSMState
{
    public StateToolShowStandFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
    }
}
