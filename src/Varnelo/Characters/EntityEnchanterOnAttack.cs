namespace Varnelo;

/// <summary>The enchanter in fighting form.</summary>
public unsafe class EntityEnchanterOnAttack : EntityDynamic
{
    public EntityEnchanterOnAttack()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEntityFree(fsm) { entity = this });
    }
}
