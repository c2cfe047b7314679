namespace Varnelo;

/// <summary>The knight in fighting form.</summary>
public unsafe class EntityAstarteOnAttack : EntityDynamic
{
    public EntityAstarteOnAttack()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var free = new StateAstarteOnAttackFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        var attack = new StateAstarteOnAttackAttack(fsm) { entity = this };
        attack.AddTransition(Transition.Free, StateID.Free);
        attack.AddTransition(Transition.ActIdle, StateID.ActIdle);
        attack.AddTransition(Transition.MoveToTarget, StateID.MoveToTarget);
        var rest = new StateAstarteOnAttackAttackIdle(fsm) { entity = this };
        rest.AddTransition(Transition.Free, StateID.Free);
        var backOff = new StateAstarteOnAttackMoveToTarget(fsm) { entity = this };
        backOff.AddTransition(Transition.Free, StateID.Free);
        backOff.AddTransition(Transition.Act, StateID.Act);
        fsm.AddState(free);
        fsm.AddState(attack);
        fsm.AddState(rest);
        fsm.AddState(backOff);
    }
}
