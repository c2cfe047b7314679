/*
 * Defines the rifle's states and the moves between them: unheld to free, free to attack, and
 * attack back to free.
 */
namespace Varnelo;

/// <summary>The rifle.</summary>
public class EntityWeaponRifle : EntityDynamic
{
    public EntityWeaponRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        // No transition here goes straight from unheld to attack; the rifle must pass through
        // free.
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateWeaponRifleAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponRifleFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
