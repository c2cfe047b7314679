/*
 * Runs on a single state with no transitions; that state sets its own stateID to StateID.Act, so
 * its work is done in DoAct.
 */
namespace Varnelo;

/// <summary>The graveyard that raises zombies at dusk.</summary>
public class EntityBuildingZombieGraveyard : EntityStatic
{
    public EntityBuildingZombieGraveyard()
    {
        type = PixelType.EnemyBuildingMagicGate;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingZombieGraveyardFree(fsm) { entity = this });
    }
}
