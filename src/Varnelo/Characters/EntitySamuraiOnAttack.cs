namespace Varnelo;

/// <summary>The samurai in fighting form.</summary>
public unsafe class EntitySamuraiOnAttack : EntityDynamic
{
    public EntitySamuraiOnAttack()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
