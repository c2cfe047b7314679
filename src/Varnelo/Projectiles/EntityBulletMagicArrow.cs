/*
 * Builds a magic arrow's state machine on construction, with Transition.Free wired from its flight
 * state to the free state that is added after it.
 */
namespace Varnelo;

/// <summary>Magic bow arrows.</summary>
public class EntityBulletMagicArrow : EntityDynamic
{
    public EntityBulletMagicArrow()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var flight = new StateBulletMagicArrowWander(fsm) { entity = this };
        flight.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(flight);
        fsm.AddState(new StateBulletMagicArrowFree(fsm) { entity = this });
    }
}
