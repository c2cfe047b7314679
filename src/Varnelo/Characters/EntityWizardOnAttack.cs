namespace Varnelo;

/// <summary>The wizard in fighting form.</summary>
public sealed class EntityWizardOnAttack : EntityFightingForm
{
    protected override FSMState NewAttack() => new StateWizardOnAttackAttack(fsm) { entity = this };
}
