namespace Varnelo;

/// <summary>The knight in fighting form.</summary>
public sealed class EntityAstarteOnAttack : EntityFightingForm
{
    protected override FSMState NewAttack() => new StateAstarteOnAttackAttack(fsm) { entity = this };
}
