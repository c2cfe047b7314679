/*
 * Joins the magic bow's three states so that it leaves unheld for free and then moves between free
 * and attack.
 */
namespace Varnelo;

/// <summary>The magic bow.</summary>
public class EntityWeaponMagicBow : EntityDynamic
{
    public EntityWeaponMagicBow()
    {
        depth = DefineValue.DepthRole;
        // Runs MakeFSM during construction, so the states are in place once the constructor
        // returns.
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateWeaponMagicBowAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponMagicBowFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
