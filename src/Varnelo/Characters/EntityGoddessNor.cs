/*
 * Sets up a wandering character at the role depth. The constructor builds a two-state machine in
 * which Free leads only to Wander and Wander only back to Free.
 */
namespace Varnelo;

/// <summary>The goddess in her wandering form.</summary>
public class EntityGoddessNor : EntityDynamic
{
    public EntityGoddessNor()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateGoddessNorFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        var wander = new StateGoddessNorWander(fsm) { entity = this };
        wander.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
    }
}
