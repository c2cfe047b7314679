/*
 * Builds the bullet's state machine on construction; its one state is the wander state added here.
 */
namespace Varnelo;

/// <summary>Rifle bullets.</summary>
public class EntityBulletRifle : EntityDynamic
{
    public EntityBulletRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletRifleWander(fsm) { entity = this });
    }
}
