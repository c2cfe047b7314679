using System.Numerics;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The pixel world's part of the game scene: the frame refresher, the owners of the disable, falling
/// and coin groups, one driver per category with a main group sized for its pixels, the floating-word
/// groups and the status line.
/// </summary>
public static unsafe class DriverScene
{
    // Group capacities (instances). The seeded realm's buildings take some 30 k pixels; the disable
    // group must hold everything that can be out of view at once.
    public const int BuildingPixels = 65536;
    public const int EnemyBuildingPixels = 16384;
    public const int StaticEnvironmentPixels = 16384;
    public const int CharacterPixels = 16384;
    public const int NpcPixels = 4096;
    public const int EnemyPixels = 65536;
    public const int WeaponPixels = 4096;
    public const int BulletPixels = 32768;
    public const int EnvironmentPixels = 32768;
    public const int FallingPixels = 65536;
    public const int ParkedPixels = 131072;
    public const int Coins = 8192;

    public static void Build(Scene scene)
    {
        if (scene.mainCamera == null)
        {
            // Stands where the camera controller will take over; the ground line sits near the bottom.
            var camObject = scene.CreateObject("Main Camera");
            camObject.AddCamera();
            camObject.localPosition = new Vector3(0, 140, 0);
        }
        scene.CreateObject("NormalCharacter");
        scene.CreateObject("NormalBuilding");
        BulletsTemplate.Load(Resources.root).Create();

        var o = scene.CreateObject("PixelWorld");
        o.AddComponent(new BRGReFreshData());
        o.AddComponent(new MonoDisable { bullets = { Set(ParkedPixels) } });
        var falling = o.AddComponent(new MonoFalling { bullets = { Set(FallingPixels) } });
        var coin = o.AddComponent(new Coin { bullets = { new Bullet { knumInstance = Coins, scale = new Vector2(3, 3) } } });
        o.AddComponent(new MonoCharacterBuilding { bullets = { Set(BuildingPixels) } });
        o.AddComponent(new MonoEnemyBuilding { bullets = { Set(EnemyBuildingPixels) } });
        o.AddComponent(new MonoCharacterStaticEnvironment { bullets = { Set(StaticEnvironmentPixels) } });
        o.AddComponent(new Varnelo.Drivers.Environment { bullets = { Set(EnvironmentPixels) } });
        o.AddComponent(new MonoCharacter { bullets = { Set(CharacterPixels) } });
        o.AddComponent(new MonoNPC { bullets = { Set(NpcPixels) } });
        o.AddComponent(new MonoEnemy { bullets = { Set(EnemyPixels) } });
        o.AddComponent(new MonoWeapon { bullets = { Set(WeaponPixels) } });
        o.AddComponent(new MonoBullet { bullets = { Set(BulletPixels) } });
        o.AddComponent(new FlowWord());

        AddStatusLine(scene);

        Summary.Add("pixels", () => BRGRenderContainerAnim.InstanceAnim.GetVisableCountTotal());
        Summary.Add("falling", () => BRGRenderContainerAnim.InstanceAnim.GetVisByIndex(falling.FallingGroup));
        Summary.Add("coinsFlying", () => coin.CoinsFlying);
        Summary.Add("parked", () => ParkedEntities());
    }

    private static int ParkedEntities()
    {
        var parked = PixelContainer.HasInstance ? PixelContainer.Instance.DisableList : null;
        return parked == null ? 0 : parked->Length; // null once the store is torn down
    }

    private static Bullet Set(int capacity) => new() { knumInstance = capacity };

    /// <summary>The first frame of an icon's picture (coins and crystals are animated sheets).</summary>
    private static Sprite Icon(string path) => Resources.LoadAtlas(path)?.GetSprite("0") ?? Resources.LoadSprite(path);

    private static void AddStatusLine(Scene scene)
    {
        var line = scene.CreateObject("StatusLine");
        int row = 0;
        var icons = new List<UIImage>();
        UILabel Label(string name, int fontSize = 18, string icon = null)
        {
            var at = new Vector2(12, -10 - 24 * row++);
            if (icon != null)
            {
                // The purse and the crystal stock read as an icon and a number.
                icons.Add(scene.CreateObject(name + "Icon", line).AddUI(new UIImage
                {
                    sprite = Icon(icon),
                    anchor = new Vector2(0, 1),
                    pivot = new Vector2(0, 1),
                    anchoredPosition = at,
                    size = new Vector2(20, 20),
                    sortingOrder = 20,
                }));
                at.X += 26;
            }
            return scene.CreateObject(name, line).AddUI(new UILabel
            {
                fontSize = fontSize,
                anchor = new Vector2(0, 1),
                pivot = new Vector2(0, 1),
                anchoredPosition = at,
                size = new Vector2(320, 22),
                color = new Vector4(1f, 0.95f, 0.8f, 1f),
                sortingOrder = 20,
            });
        }
        line.AddComponent(new ShowFrame
        {
            txt = Label("FrameTime"),
            txtCoinsCount = Label("Coins", 22, "金币"),
            txtCrystalCount = Label("Crystals", 22, "水晶"),
            txtDay = Label("Day"),
            txtFailCount = Label("Fail"),
            txtEntitiesCount = Label("RenderEntities"),
            counterIcons = icons.ToArray(),
        });
    }
}

