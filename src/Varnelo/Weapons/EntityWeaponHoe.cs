/*
 * Builds the hoe's work loop: from free it walks to a target, works there, and then walks to the
 * next one or becomes free.
 */
namespace Varnelo;

/// <summary>The maid's hoe.</summary>
public class EntityWeaponHoe : EntityDynamic
{
    public EntityWeaponHoe()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponHoeFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        // Walking can end in Free as well as in Act, so a walk need not lead to work.
        var walk = new StateWeaponHoeMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Act, StateID.Act);
        walk.AddTransition(Transition.Free, StateID.Free);
        var work = new StateWeaponHoeAttack(fsm) { entity = this };
        work.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        work.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(unheld);
        fsm.AddState(free);
        fsm.AddState(walk);
        fsm.AddState(work);
    }
}
