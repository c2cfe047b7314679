/*
 * Builds the sickle's work loop: free leads to a walk, the walk to work, and work to another walk
 * or back to free.
 */
namespace Varnelo;

/// <summary>The sickle (the bunny girl's ears).</summary>
public class EntityWeaponSickle : EntityDynamic
{
    public EntityWeaponSickle()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        var free = new StateWeaponSickleFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        var walk = new StateWeaponSickleMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Act, StateID.Act);
        walk.AddTransition(Transition.Free, StateID.Free);
        // Work can go straight to the next target without passing through free, unlike a first
        // job, which starts from there.
        var work = new StateWeaponSickleAttack(fsm) { entity = this };
        work.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        work.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(unheld);
        fsm.AddState(free);
        fsm.AddState(walk);
        fsm.AddState(work);
    }
}
