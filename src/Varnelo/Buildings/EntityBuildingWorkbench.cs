namespace Varnelo;

/// <summary>The workbench of the farmstead: its level sizes the realm's tools.</summary>
public unsafe class EntityBuildingWorkbench : EntityStatic
{
    public EntityBuildingWorkbench()
    {
        type = PixelType.BuildingWorkbench;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingWorkbenchFree(fsm) { entity = this });
    }

    /// <summary>A loaded bench announces itself again.</summary>
    public override void LoadDataExtra(IntPtr handle) => StateBuildingDefaultFree.BroadcastLevel(handle);
}
