namespace Varnelo;

/// <summary>
/// A hired guardian's fighting form: it idles, attacks an enemy in view, rests, or backs off to keep
/// its distance. The forms differ only in how they attack.
/// </summary>
public abstract class EntityFightingForm : EntityDynamic
{
    protected EntityFightingForm()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    /// <summary>This form's attack state.</summary>
    protected abstract FSMState NewAttack();

    public override void MakeFSM()
    {
        var free = new StateAstarteOnAttackFree(fsm) { entity = this };
        free.AddTransition(Transition.Act, StateID.Act);
        var attack = NewAttack();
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
