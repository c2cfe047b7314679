using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The flag's free state: a flag born into the world sets the realm's level cap; each time the game has
/// been saved (the morning autosave, the save button) it shows the "game saved" notice for about 100
/// steps. Only a save that reached the disk shows it; a failed one is told in the window instead.
/// </summary>
public class StateBuildingImperialFlagFree : StateBuildingDefaultFree
{
    public const string SaveNoticePath = "Buildings/保存";
    public const int NoticeSteps = 100;

    private bool reset;
    private SceneObject notice;

    public StateBuildingImperialFlagFree(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<SavedEventData>(OnSaved);
    }

    public bool NoticeShown => notice != null && notice.activeSelf;

    public SceneObject Notice => notice;

    /// <summary>Gap between the flag's top (where the cursor and price sit) and the notice's centre.</summary>
    public const float NoticeAbove = 50f;

    public override void DoBFEntering(IntPtr handle)
    {
        DataManager.Instance.BuildingData.MajorCityLevel = Records.Of(handle).level;
    }

    /// <summary>Steps over which the notice fades in and out, so it does not pop.</summary>
    public const int NoticeFade = 12;

    private void OnSaved(SavedEventData e)
    {
        if (!e.saved) return;
        notice ??= ResourcesManager.Instance.GetObject<SceneObject>(SaveNoticePath);
        notice?.SetActive(true);
        reset = true;
    }

    private void Fade(int step)
    {
        var drawer = notice?.GetSpriteDrawerInChildren();
        if (drawer == null) return;
        float a = Math.Clamp(Math.Min(step, NoticeSteps + 1 - step) / (float)NoticeFade, 0f, 1f);
        drawer.color = new System.Numerics.Vector4(1, 1, 1, a);
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.renderTime++;
            if (reset)
            {
                reset = false;
                p.curTime = 1;
                // Over the flag, clear of the cursor and price; at the origin it sat half under the ground behind the avatar.
                if (notice != null) notice.position = new System.Numerics.Vector3(p.pos.c0.X, CamControl.MarkerHeight(p.pixelType) + NoticeAbove, 0);
                Fade(p.curTime);
            }
            else if (++p.curTime > NoticeSteps)
            {
                notice?.SetActive(false);
            }
            else if (NoticeShown) Fade(p.curTime);
        }
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<SavedEventData>(OnSaved);
    }
}
