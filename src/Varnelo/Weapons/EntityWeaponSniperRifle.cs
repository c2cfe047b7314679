/*
 * Connects the sniper rifle's unheld, free and attack states into a cycle that, once entered,
 * holds only free and attack.
 */
namespace Varnelo;

/// <summary>The sniper rifle.</summary>
public class EntityWeaponSniperRifle : EntityDynamic
{
    public EntityWeaponSniperRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateWeaponSniperRifleAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        // Attack is entered from here alone, so this state decides when the next one may begin.
        var free = new StateWeaponSniperRifleFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
