namespace Varnelo;

/// <summary>The apple tree.</summary>
public unsafe class EntityEnvironmentAppleTree : EntityStatic
{
    public EntityEnvironmentAppleTree()
    {
        type = PixelType.EnvironmentCropAppleTree1;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentAppleTreeFree(fsm) { entity = this });
    }
}
