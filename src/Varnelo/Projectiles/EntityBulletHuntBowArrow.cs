/*
 * Builds an arrow's state machine on construction: the wander state covers the flight, and
 * Transition.Free is mapped to StateID.Free for what follows it.
 */
namespace Varnelo;

/// <summary>Hunting bow arrows.</summary>
public class EntityBulletHuntBowArrow : EntityDynamic
{
    public EntityBulletHuntBowArrow()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var flight = new StateBulletHuntBowArrowWander(fsm) { entity = this };
        flight.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(flight);
        fsm.AddState(new StateBulletHuntBowArrowFree(fsm) { entity = this });
    }
}
