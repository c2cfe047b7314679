/*
 * Builds the sword's state machine on construction from one state, a free state rather than a
 * wander state.
 */
namespace Varnelo;

/// <summary>The rampart's guardian flying swords.</summary>
public class EntityBulletFlyingSword : EntityDynamic
{
    public EntityBulletFlyingSword()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletFlyingSwordFree(fsm) { entity = this });
    }
}
