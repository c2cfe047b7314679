/*
 * Builds the bunny girl's state machine, in which an order is worked through by walking and acting
 * in turn. Wandering leads only back to free.
 */
namespace Varnelo;

/// <summary>The bunny girl: she takes bunny-girl orders (table service for seated aristocrats).</summary>
public class EntityBunnyGirl : EntityDynamic
{
    public EntityBunnyGirl()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateBunnyGirlFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateCharacterWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        var walk = new StateBunnyGirlMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Act, StateID.Act);
        walk.AddTransition(Transition.Free, StateID.Free);
        var act = new StateBunnyGirlAct(fsm) { entity = this };
        // An order has two legs: CreateItem in EntityAristocracy turns her toward the visitor and
        // swaps the order's action for AttachItemToAristocracy, so she must be able to walk again
        // after acting.
        act.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        act.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(walk);
        fsm.AddState(act);
    }
}
