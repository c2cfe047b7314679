/*
 * Builds a grenade's state machine on construction, pairing a flight state with a free state that
 * is reached from it through Transition.Free.
 */
namespace Varnelo;

/// <summary>Grenades.</summary>
public class EntityBulletGrenade : EntityDynamic
{
    public EntityBulletGrenade()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var flight = new StateBulletGrenadeWander(fsm) { entity = this };
        flight.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(flight);
        fsm.AddState(new StateBulletGrenadeFree(fsm) { entity = this });
    }
}
