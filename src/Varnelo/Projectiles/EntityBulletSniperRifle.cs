/*
 * Builds the sniper bullet's state machine on construction; a single wander state is registered,
 * without a transition here.
 */
namespace Varnelo;

/// <summary>Sniper bullets.</summary>
public class EntityBulletSniperRifle : EntityDynamic
{
    public EntityBulletSniperRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletSniperRifleWander(fsm) { entity = this });
    }
}
