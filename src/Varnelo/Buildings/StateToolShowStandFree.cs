namespace Varnelo;

/// <summary>The tool stand's free state: its ring of three tools turns 120° over 120 steps after each choice.</summary>
public unsafe class StateToolShowStandFree : FSMState
{
    public const int RingSteps = 120;

    public IntPtr showStandIntPtr;
    public bool ringShown;

    public StateToolShowStandFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
        EventManager.AddListener<FocusEntityLeave>(OnFocusLeave);
    }

    public void InitData(IntPtr handle)
    {
        showStandIntPtr = handle;
        ((PackPixelData*)handle)->curTime = RingSteps;
    }

    private void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr != IntPtr.Zero && e.intPtr == showStandIntPtr) ringShown = true;
    }

    private void OnFocusLeave(FocusEntityLeave e)
    {
        if (e.ptr != IntPtr.Zero && e.ptr == showStandIntPtr) ringShown = false;
    }

    /// <summary>Angle in degrees of ring place <paramref name="i"/>; at rest the chosen tool is on top.</summary>
    public static int RingAngle(int i, int curTime, int toolIndex) => (210 + 120 * i - curTime - 120 * toolIndex) % 360;

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        if (list->Length == 0) return;
        var p = (PackPixelData*)list->Ptr[0];
        if (p->curTime < RingSteps) p->curTime++;
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
        EventManager.RemoveListener<FocusEntityLeave>(OnFocusLeave);
    }
}
