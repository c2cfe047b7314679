namespace Varnelo;

/// <summary>Crops on the field plots.</summary>
public unsafe class EntityEnvironmentCropRice : Entity
{
    public EntityEnvironmentCropRice()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentCropRiceFree(fsm) { entity = this });
    }
}
