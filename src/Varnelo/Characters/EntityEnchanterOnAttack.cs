namespace Varnelo;

/// <summary>The enchanter in fighting form.</summary>
public sealed class EntityEnchanterOnAttack : EntityFightingForm
{
    protected override FSMState NewAttack() => new StateEnchanterOnAttackAttack(fsm) { entity = this };
}
