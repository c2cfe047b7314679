/*
 * Gives the servo skull the same kind of cycle as a held weapon: unheld to free, then free and
 * attack in turn.
 */
namespace Varnelo;

/// <summary>The servo skull: a drone that hovers by its holder and fires straight bolts.</summary>
public class EntityWeaponServoSkull : EntityDynamic
{
    public EntityWeaponServoSkull()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        // The attack can only hand over to free, which alone has a transition into the next
        // attack.
        var attack = new StateWeaponServoSkullAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponServoSkullFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
