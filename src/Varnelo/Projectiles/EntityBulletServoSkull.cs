/*
 * Builds the shot's state machine on construction, registering a wander state and no free state to
 * follow it.
 */
namespace Varnelo;

/// <summary>Servo-skull shots.</summary>
public class EntityBulletServoSkull : EntityDynamic
{
    public EntityBulletServoSkull()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletServoSkullWander(fsm) { entity = this });
    }
}
