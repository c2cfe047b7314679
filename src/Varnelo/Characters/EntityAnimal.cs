/*
 * Builds the state machine that a pet runs on. From free it may wander or walk to a target;
 * wandering leads only back to free, and the walk ends in the act state or in free.
 */
namespace Varnelo;

/// <summary>Pets (cats and dogs): they carry the realm's crystals to the imperial flag.</summary>
public class EntityAnimal : EntityDynamic
{
    public EntityAnimal()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateAnimalFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateAnimalWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        var walk = new StateAnimalMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Act, StateID.Act);
        walk.AddTransition(Transition.Free, StateID.Free);
        var act = new StateAnimalAct(fsm) { entity = this };
        // Acting can lead straight into another walk, so a pet need not pass through free between
        // two targets.
        act.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        act.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(walk);
        fsm.AddState(act);
    }
}
