/*
 * Assembles the laser rifle's state machine, in which being unheld leads to free, and free and
 * attack lead to each other.
 */
namespace Varnelo;

/// <summary>The laser rifle.</summary>
public class EntityWeaponLaserRifle : EntityDynamic
{
    public EntityWeaponLaserRifle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var attack = new StateWeaponLaserRifleAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        // Act is the only transition out of free, so nothing here returns the rifle to unheld.
        var free = new StateWeaponLaserRifleFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(unheld);
        fsm.AddState(attack);
        fsm.AddState(free);
    }
}
