/*
 * Builds a fireball's state machine on construction: the slanting fall is one state, and
 * Transition.Free links it to the burst state registered under StateID.Free.
 */
namespace Varnelo;

/// <summary>Fireballs.</summary>
public class EntityBulletFireBall : EntityDynamic
{
    public EntityBulletFireBall()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var flight = new StateBulletFireBallWander(fsm) { entity = this };
        flight.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(flight);
        fsm.AddState(new StateBulletFireBallFree(fsm) { entity = this });
    }
}
