using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The tool stand's free state: the upgrade press opens a ring of the three tools, which turns 120°
/// over 120 steps after each choice until the chosen tool is on top; the focus leaving closes it.
/// </summary>
public class StateToolShowStandFree : FSMState
{
    public const int RingSteps = 120;
    /// <summary>Tools are about half a gun's length: their ring is drawn as large as the stand's own picture.</summary>
    public const float RingScale = 1.5f;

    public IntPtr showStandIntPtr;
    /// <summary>Hoe, sickle and hunter's bow in that order; null where no scene draws.</summary>
    public ShowcaseRing ring;

    public StateToolShowStandFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
        EventManager.AddListener<FocusEntityLeave>(OnFocusLeave);
    }

    /// <summary>The stand was registered or loaded: remember it, bring the ring to rest, make its three hidden places.</summary>
    public void InitData(IntPtr handle, SpriteAtlas atlas)
    {
        showStandIntPtr = handle;
        Records.Of(handle).curTime = RingSteps;
        if (Scene.Active == null) return;
        ring ??= new ShowcaseRing();
        for (int i = 0; i < EntityToolShowStand.len; i++)
            ring.Set(i, WeaponToolContext.Tools[i], tool =>
            {
                var o = WeaponShowcase.Make(EntityToolShowStand.Template, default, RingScale, WeaponShowcase.Order);
                EntityToolShowStand.ShowTool(o, tool, atlas);
                return o;
            });
    }

    private void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr != IntPtr.Zero && e.intPtr == showStandIntPtr) ring?.Show();
    }

    private void OnFocusLeave(FocusEntityLeave e)
    {
        if (e.ptr != IntPtr.Zero && e.ptr == showStandIntPtr) ring?.Hide();
    }

    /// <summary>Angle in degrees of ring place <paramref name="i"/>; at rest the chosen tool is on top.</summary>
    // The index is taken mod 3 first (the same angle, as 3 × 120° is a full turn) so a long game cannot overflow it.
    public static int RingAngle(int i, int curTime, int toolIndex) =>
        (210 + 120 * i - curTime - 120 * (int)((uint)toolIndex % EntityToolShowStand.len)) % 360;

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        if (list.Length == 0) return;
        ref var p = ref Records.Of(list[0]);
        if (p.curTime < RingSteps) p.curTime++;
        if (ring == null || !ring.Shown) return;
        int toolIndex = DataManager.Instance.BuildingData.toolIndex;
        for (int i = 0; i < ring.Objects.Count; i++) ring.Place(i, p.pos.c0, RingAngle(i, p.curTime, toolIndex));
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
        EventManager.RemoveListener<FocusEntityLeave>(OnFocusLeave);
    }
}
