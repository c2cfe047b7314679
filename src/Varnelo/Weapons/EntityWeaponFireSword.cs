/*
 * Links the fire sword's unheld, free and attack states, with attack reachable only by way of
 * free.
 */
namespace Varnelo;

/// <summary>The fire sword.</summary>
public class EntityWeaponFireSword : EntityDynamic
{
    public EntityWeaponFireSword()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        // Each state receives its entity and its transitions before it is added to the machine at
        // the end.
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateWeaponFireSwordAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponFireSwordFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(free);
        fsm.AddState(attack);
    }
}
