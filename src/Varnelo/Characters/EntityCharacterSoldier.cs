/*
 * Builds the soldier's state machine, which leads from free through a walk to the guard post.
 * Wandering is a side branch that returns to free.
 */
namespace Varnelo;

/// <summary>Soldiers: refugees who took a weapon; they guard the left edge of the realm at night.</summary>
public class EntityCharacterSoldier : EntityDynamic
{
    public EntityCharacterSoldier()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateSoldierFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        var wander = new StateCharacterWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        var walk = new StateSoliderMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Free, StateID.Free);
        // The walk is the only way to the post: free has no Act transition, so a soldier must go
        // to a target first.
        walk.AddTransition(Transition.Act, StateID.Act);
        var post = new StateSoliderAttack(fsm) { entity = this };
        // Leaving the post leads to free, from where a new walk can begin.
        post.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(walk);
        fsm.AddState(post);
    }
}
