/*
 * Sets up a worker at the role depth and builds its state machine on construction. An errand runs
 * from Free through MoveToTarget to Act, while Wander hangs off Free and leads only back there.
 */
namespace Varnelo;

/// <summary>Maids, the realm's workers: they take maid orders (level-ups, laundry, harvests) from the board.</summary>
public class EntityMaid : EntityDynamic
{
    public EntityMaid()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateMaidFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateMaidWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        var walk = new StateMaidMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Act, StateID.Act);
        walk.AddTransition(Transition.Free, StateID.Free);
        var act = new StateMaidAct(fsm) { entity = this };
        // Act can lead straight to MoveToTarget, so one job may follow another without a stop in
        // Free.
        act.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        act.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(walk);
        fsm.AddState(act);
    }
}
