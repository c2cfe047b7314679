/*
 * Builds the day form's state machine around the free state. Wandering and walking to a target
 * each lead only back to free, so a guardian passes through free to change between them.
 */
namespace Varnelo;

/// <summary>A hired guardian in its day form.</summary>
public class EntityAstarteDaybreak : EntityDynamic
{
    public EntityAstarteDaybreak()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateAstarteDaybreakFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        var wander = new StateAstarteDaybreakWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        var walk = new StateAstarteDaybreakMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(walk);
    }

    /// <summary>
    /// Records.Of returns a reference, so the zero is written into the stored record itself.
    /// </summary>
    public override void LoadDataExtra(IntPtr handle) => Records.Of(handle).animTimeOffset = 0;
}
