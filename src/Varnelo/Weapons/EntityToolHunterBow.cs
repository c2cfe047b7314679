/*
 * Wires the hunter's bow as a three-state machine: unheld leads to free, and free and attack
 * alternate.
 */
namespace Varnelo;

/// <summary>The hunter's bow.</summary>
public class EntityToolHunterBow : EntityDynamic
{
    public EntityToolHunterBow()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        // The transitions added here lead out of the unheld state but never back into it.
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateToolHunterBowAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateToolHunterBowFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
