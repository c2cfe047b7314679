/*
 * Sets the fireball staff's depth and its three states, where free is the hub between being unheld
 * and attacking.
 */
namespace Varnelo;

/// <summary>The fireball staff.</summary>
public class EntityWeaponFireBallStaff : EntityDynamic
{
    public EntityWeaponFireBallStaff()
    {
        depth = DefineValue.DepthRole;
        // MakeFSM is virtual, so a subclass override would run here, before that subclass's
        // constructor body.
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateWeaponFireBallStaffAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponFireBallStaffFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
