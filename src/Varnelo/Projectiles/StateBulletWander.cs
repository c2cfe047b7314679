namespace Varnelo;

/// <summary>A projectile in flight: the shared pass keeps it while its owner lives.</summary>
public unsafe class StateBulletWander : FSMState
{
    public StateBulletWander(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Wander;
        eventData.depth = DefineValue.DepthRole;
    }
}
