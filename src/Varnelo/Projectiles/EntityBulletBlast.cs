/*
 * Builds a blast's state machine on construction: the wander state runs the fuse, and
 * Transition.Free is wired to lead from it to the exploding state.
 */
namespace Varnelo;

/// <summary>Blasts.</summary>
public class EntityBulletBlast : EntityDynamic
{
    public EntityBulletBlast()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var flight = new StateBulletBlastWander(fsm) { entity = this };
        flight.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(flight);
        fsm.AddState(new StateBulletBlastFree(fsm) { entity = this });
    }
}
