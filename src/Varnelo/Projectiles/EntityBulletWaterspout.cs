/*
 * Builds the waterspout's state machine on construction, giving it one wander state and no
 * separate ending state here.
 */
namespace Varnelo;

/// <summary>Waterspouts.</summary>
public class EntityBulletWaterspout : EntityDynamic
{
    public EntityBulletWaterspout()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletWaterspoutWander(fsm) { entity = this });
    }
}
