namespace Varnelo;

/// <summary>The tool show stand beside the workbench: the secondary press chooses the next tool to make.</summary>
public unsafe class EntityToolShowStand : EntityStatic
{
    public const int len = 3;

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

    public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        base.RegisterIntPtr(handle, stateID);
        (fsm.FirstState as StateToolShowStandFree)?.InitData(handle);
        return handle;
    }

    public override void LoadDataExtra(IntPtr handle) => (fsm.FirstState as StateToolShowStandFree)?.InitData(handle);

    /// <summary>The tool the workbench makes next: hoe, sickle or hunter's bow.</summary>
    public static int Chosen => WeaponToolContext.Tools[(int)((uint)DataManager.Instance.BuildingData.toolIndex % len)];

    public override void OnFocusUp(FocusEntityUp e) { }

    public override void OnFocusDown(FocusEntityDown e)
    {
        var p = (PackPixelData*)e.intPtr;
        if (p == null || !CheckStateContains(p->stateID, e.intPtr)) return;
        p->curTime = 0;
        DataManager.Instance.BuildingData.toolIndex++;
    }
}
