namespace Varnelo;

/// <summary>The wizard in fighting form.</summary>
public unsafe class EntityWizardOnAttack : EntityDynamic
{
    public EntityWizardOnAttack()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
