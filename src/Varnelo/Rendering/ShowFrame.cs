using System.Globalization;
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The status line: frame time, purse, crystals, day, failures and drawn instances, refreshed once per
/// <see cref="showTime"/> seconds so the texts are readable and cost nothing in between.
/// </summary>
public class ShowFrame : SceneComponent
{
    public UILabel txt;
    public UILabel txtEntitiesCount;
    public UILabel txtPixelsCount;
    public UILabel txtCoinsCount;
    public UILabel txtCrystalCount;
    public UILabel txtDay;
    public UILabel txtFailCount;
    /// <summary>The purse's and the crystals' icons, shown with their numbers.</summary>
    public UIImage[] counterIcons = Array.Empty<UIImage>();
    public float showTime = 1f;
    public int count;
    public float deltaTime;
    public BRGRenderContainerAnim instanceAnim;

    protected override void Start()
    {
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
    }

    protected override void Update() => Tick(Time.deltaTime);

    /// <summary>Counts one frame of <paramref name="frameSeconds"/>; refreshes the labels once enough time has passed.</summary>
    public void Tick(float frameSeconds)
    {
        count += 1;
        deltaTime += frameSeconds;
        var data = DataManager.Instance.BuildingData;
        // The frame time needs a second of frames, the counters do not: they are shown on the first frame
        // and as soon as a realm comes up (logged in, loaded, new), instead of blank or stale for a second.
        bool realmChanged = data != _shownData || data.gameStart != _shownStarted;
        if (deltaTime < showTime)
        {
            if (realmChanged) ShowCounters(data);
            return;
        }
        SetText(txt, string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} )", 1000f * deltaTime / count, count / deltaTime));
        ShowCounters(data);
        count = 0;
        deltaTime = 0f;
    }

    private BuildingData _shownData;
    private bool _shownStarted;

    private void ShowCounters(BuildingData data)
    {
        var inv = CultureInfo.InvariantCulture;
        // No realm is up on the login screen: the fresh record's 500 coins would not be the player's.
        bool up = data.gameStart;
        SetFitted(txtCoinsCount, up ? data.coin.ToString(inv) : "");
        SetFitted(txtCrystalCount, up ? data.crystal.ToString(inv) : "");
        SetText(txtDay, up ? string.Format(inv, "day:{0}", data.day) : "");
        SetText(txtFailCount, up ? string.Format(inv, "Fail:{0}", data.failCount) : "");
        foreach (var icon in counterIcons) icon.enabled = up;
        SetText(txtEntitiesCount, string.Format(inv, "renderEntities:{0}", instanceAnim.GetVisableCountTotal()));
        _shownData = data;
        _shownStarted = data.gameStart;
    }

    private static void SetText(UILabel label, string text)
    {
        if (label != null) label.text = text;
    }

    private static void SetFitted(UILabel label, string text)
    {
        if (label == null) return;
        label.text = text;
        label.size = new Vector2(label.preferredWidth, label.size.Y);
    }
}
