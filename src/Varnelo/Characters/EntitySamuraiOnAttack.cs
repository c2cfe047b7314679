namespace Varnelo;

/// <summary>The samurai in fighting form.</summary>
public sealed class EntitySamuraiOnAttack : EntityFightingForm
{
    protected override FSMState NewAttack() => new StateSamuraiOnAttack(fsm) { entity = this };
}
