/*
 * Gives the level badge a state machine holding one state, StateRoleLevelFree, with no transitions
 * registered.
 */
namespace Varnelo;

/// <summary>Character level badges.</summary>
public class EntityRoleLevel : EntityDynamic
{
    public EntityRoleLevel()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateRoleLevelFree(fsm) { entity = this });
    }
}
