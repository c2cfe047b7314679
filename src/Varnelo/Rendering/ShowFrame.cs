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
        if (deltaTime < showTime) return;
        var inv = CultureInfo.InvariantCulture;
        SetText(txt, string.Format(inv, "{0:0.0} ms ({1:0.} )", 1000f * deltaTime / count, count / deltaTime));
        var data = DataManager.Instance.BuildingData;
        SetFitted(txtCoinsCount, data.coin.ToString(inv));
        SetFitted(txtCrystalCount, data.crystal.ToString(inv));
        SetText(txtDay, string.Format(inv, "day:{0}", data.day));
        SetText(txtFailCount, string.Format(inv, "Fail:{0}", data.failCount));
        SetText(txtEntitiesCount, string.Format(inv, "renderEntities:{0}", instanceAnim.GetVisableCountTotal()));
        count = 0;
        deltaTime = 0f;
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
