/*
 * Builds the blast staff's state machine, which passes from unheld to free and then swings between
 * free and attack.
 */
namespace Varnelo;

/// <summary>The blast staff.</summary>
public class EntityWeaponBlastStaff : EntityDynamic
{
    public EntityWeaponBlastStaff()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        // Free is the attack's only registered exit, so a new attack has to come through the free
        // state.
        var attack = new StateWeaponBlastStaffAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponBlastStaffFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
