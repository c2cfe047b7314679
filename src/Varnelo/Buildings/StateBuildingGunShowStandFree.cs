using System.Numerics;

namespace Varnelo;

/// <summary>
/// The stand's free state: its ring of unlocked weapons turns one degree a step until the chosen one
/// is on top (angle 90°).
/// </summary>
public unsafe class StateBuildingGunShowStandFree : FSMState
{
    public IntPtr showStandIntPtr;
    public GunData gunData;
    public bool ringShown;

    public StateBuildingGunShowStandFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
        EventManager.AddListener<FocusEntityLeave>(OnFocusLeave);
    }

    /// <summary>Degrees between ring places: 360 / n, integer division; 0 with no entries.</summary>
    public int Step => gunData == null || gunData.weaponDataList.Count == 0 ? 0 : 360 / gunData.weaponDataList.Count;

    private void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero || e.intPtr != showStandIntPtr) return;
        ringShown = true;
        ((PackPixelData*)e.intPtr)->curTime = Step;
    }

    private void OnFocusLeave(FocusEntityLeave e)
    {
        if (e.ptr != IntPtr.Zero && e.ptr == showStandIntPtr) ringShown = false;
    }

    /// <summary>Angle in degrees of ring place <paramref name="i"/>; the remainder keeps the dividend's sign.</summary>
    public static int RingAngle(int i, int gunIndex, int step, int curTime) => (step + (i - gunIndex) * step - curTime + 90) % 360;

    /// <summary>Where ring place <paramref name="i"/> sits around the stand at <paramref name="stand"/>.</summary>
    public static Vector3 RingPosition(Vector3 stand, int angle)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector3(stand.X + 60 * MathF.Cos(a), stand.Y + 70 + 60 * MathF.Sin(a), 0);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        if (list->Length == 0) return;
        var p = (PackPixelData*)list->Ptr[0];
        if (p->curTime < Step) p->curTime++;
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
        EventManager.RemoveListener<FocusEntityLeave>(OnFocusLeave);
    }
}
