namespace Varnelo;

/// <summary>Refugees: townsfolk without work who pick up a tool or a weapon and become workers or soldiers.</summary>
public class EntityRefugee : EntityDynamic
{
    public EntityRefugee()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateRefugeeFree(fsm) { entity = this };
        free.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        var walk = new StateRefugeeMoveToTarget(fsm) { entity = this };
        walk.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(free);
        fsm.AddState(walk);
    }
}
