/*
 * Builds a blast-gun shot's state machine on construction, with a flight state whose
 * Transition.Free leads to a free state that handles the shell going off.
 */
namespace Varnelo;

/// <summary>Blast-gun shots.</summary>
public class EntityBulletBlastGun : EntityDynamic
{
    public EntityBulletBlastGun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var flight = new StateBulletBlastGunWander(fsm) { entity = this };
        flight.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(flight);
        fsm.AddState(new StateBulletBlastGunFree(fsm) { entity = this });
    }
}
