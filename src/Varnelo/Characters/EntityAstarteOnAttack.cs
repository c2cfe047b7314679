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
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
