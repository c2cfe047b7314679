namespace Varnelo;

/// <summary>Hired guardians changing at dusk.</summary>
public unsafe class EntityAstarteOnDusk : EntityDynamic
{
    public EntityAstarteOnDusk()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateAstarteOnDuskFree(fsm) { entity = this });
    }
}
