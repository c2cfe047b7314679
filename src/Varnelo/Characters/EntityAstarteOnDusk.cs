/*
 * Gives the dusk form a single state, with no transition registered here that leads out of it.
 */
namespace Varnelo;

/// <summary>Hired guardians changing at dusk.</summary>
public class EntityAstarteOnDusk : EntityDynamic
{
    public EntityAstarteOnDusk()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateAstarteOnDuskFree(fsm) { entity = this });
    }
}
