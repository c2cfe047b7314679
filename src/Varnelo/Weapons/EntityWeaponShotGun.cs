/*
 * Sets up the shotgun's depth and a state machine where free stands between the unheld and attack
 * states.
 */
namespace Varnelo;

/// <summary>The shotgun.</summary>
public class EntityWeaponShotGun : EntityDynamic
{
    public EntityWeaponShotGun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        // The registered way out is Free, so repeated attacks either stay in this state or pass
        // through free.
        var attack = new StateWeaponShotGunAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponShotGunFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
