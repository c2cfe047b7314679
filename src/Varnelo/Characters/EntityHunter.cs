/*
 * Sets up a character at the role depth with a three-state machine, built on construction. Both
 * Free and Wander can break off into Act, so a stroll need not end first.
 */
namespace Varnelo;

/// <summary>Hunters: they roam the hunting ground; their bow decides when to shoot.</summary>
public class EntityHunter : EntityDynamic
{
    public EntityHunter()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateHunterFree(fsm) { entity = this };
        free.AddTransition(Transition.Wander, StateID.Wander);
        free.AddTransition(Transition.Act, StateID.Act);
        var wander = new StateHunterWander(fsm) { entity = this };
        wander.AddTransition(Transition.Act, StateID.Act);
        wander.AddTransition(Transition.Free, StateID.Free);
        // Act leads only to Free, so a hunter passes through Free before it can stroll again.
        var attack = new StateHunterAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(wander);
        fsm.AddState(attack);
    }
}
