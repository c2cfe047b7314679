/*
 * Builds the disc's state machine on construction from a single wander state, adding no transition
 * to it here.
 */
namespace Varnelo;

/// <summary>Fire-sword discs.</summary>
public class EntityBulletFireSword : EntityDynamic
{
    public EntityBulletFireSword()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBulletFireSwordWander(fsm) { entity = this });
    }
}
