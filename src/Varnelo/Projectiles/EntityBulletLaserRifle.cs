/*
 * Builds the bolt's state machine on construction with a wander state alone, so no free state is
 * registered here.
 */
namespace Varnelo;

/// <summary>Laser bolts.</summary>
public class EntityBulletLaserRifle : EntityDynamic
{
    public EntityBulletLaserRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletLaserRifleWander(fsm) { entity = this });
    }
}
