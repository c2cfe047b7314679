namespace Varnelo;

/// <summary>The tool show stand beside the workbench.</summary>
public unsafe class EntityToolShowStand : EntityStatic
{
    public EntityToolShowStand()
    {
        type = PixelType.ToolShowStand;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateToolShowStandFree(fsm) { entity = this });
    }
}
