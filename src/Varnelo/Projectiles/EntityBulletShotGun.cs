/*
 * Builds the pellet's state machine on construction around one wander state, with no transition
 * wired here.
 */
namespace Varnelo;

/// <summary>Shotgun pellets.</summary>
public class EntityBulletShotGun : EntityDynamic
{
    public EntityBulletShotGun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletShotGunWander(fsm) { entity = this });
    }
}
