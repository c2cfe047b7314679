using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The stand's free state: the upgrade press opens a ring of every unlocked weapon around the stand,
/// which turns one degree a step until the chosen one is on top (angle 90°); the focus leaving closes it.
/// </summary>
public class StateBuildingGunShowStandFree : FSMState
{
    /// <summary>Ring pictures are drawn smaller than the chosen weapon's over the stand.</summary>
    public const float RingScale = 1f;

    public IntPtr showStandIntPtr;
    public GunData gunData;
    /// <summary>One picture per unlocked weapon; null where no scene draws (headless rule tests).</summary>
    public ShowcaseRing ring;
    private Func<int, SceneObject> _picture;

    public StateBuildingGunShowStandFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthBuilding;
        EventManager.AddListener<FocusEntityUp>(OnFocusUp);
        EventManager.AddListener<FocusEntityLeave>(OnFocusLeave);
    }

    /// <summary>Degrees between ring places: 360 / n, integer division; 0 with no entries.</summary>
    public int Step => gunData == null || gunData.weaponDataList.Count == 0 ? 0 : 360 / gunData.weaponDataList.Count;

    /// <summary>The stand was registered or loaded: its ring gets one hidden picture per entry and comes to rest.</summary>
    public void InitData(IntPtr handle, GunData data)
    {
        showStandIntPtr = handle;
        gunData = data;
        SyncRing();
        if (handle != IntPtr.Zero) Records.Of(handle).curTime = Step;
    }

    /// <summary>A reloaded list: the ring follows it, where it stands.</summary>
    public void SetGunData(GunData data)
    {
        gunData = data;
        SyncRing();
    }

    private void OnFocusUp(FocusEntityUp e)
    {
        if (e.intPtr == IntPtr.Zero || e.intPtr != showStandIntPtr) return;
        SyncRing();
        ring?.Show();
        Records.Of(e.intPtr).curTime = Step;
    }

    private void OnFocusLeave(FocusEntityLeave e)
    {
        if (e.ptr != IntPtr.Zero && e.ptr == showStandIntPtr) ring?.Hide();
    }

    /// <summary>Gives the ring a picture for each entry of the list, in list order (weapons bought since join it).</summary>
    private void SyncRing()
    {
        if (gunData == null) return;
        if (ring == null)
        {
            if (Scene.Active == null) return;
            ring = new ShowcaseRing();
            var atlas = Varnelo.Engine.Assets.Resources.LoadAtlas(WeaponShowcase.AtlasPath);
            _picture = type => WeaponShowcase.Picture(type, atlas, RingScale);
        }
        var list = gunData.weaponDataList;
        for (int i = 0; i < list.Count; i++) ring.Set(i, list[i].pixelType, _picture);
        ring.Trim(list.Count);
    }

    /// <summary>
    /// Angle in degrees of ring place <paramref name="i"/> of <paramref name="count"/>; the remainder keeps
    /// the dividend's sign. The chosen place is <paramref name="gunIndex"/> mod n: with n not dividing 360
    /// (seven weapons: 7 × 51° = 357°) the raw, ever-growing index would shift the chosen weapon 3° off
    /// the top with every round of choices.
    /// </summary>
    public static int RingAngle(int i, int gunIndex, int count, int curTime)
    {
        if (count <= 0) return 90;
        int step = 360 / count;
        int chosen = (int)((uint)gunIndex % (uint)count);
        return (step + (i - chosen) * step - curTime + 90) % 360;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        if (list.Length == 0) return;
        ref var p = ref Records.Of(list[0]);
        if (p.curTime < Step) p.curTime++;
        if (ring == null || !ring.Shown || gunData == null) return;
        int n = Math.Min(ring.Objects.Count, gunData.weaponDataList.Count);
        for (int i = 0; i < n; i++) ring.Place(i, p.pos.c0, RingAngle(i, gunData.gunIndex, n, p.curTime));
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<FocusEntityUp>(OnFocusUp);
        EventManager.RemoveListener<FocusEntityLeave>(OnFocusLeave);
    }
}
