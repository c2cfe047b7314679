using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The player's hands on the world. Walks the avatar and the camera with the joystick, keeps the
/// interactable nearest the camera in focus (cursor, level badge, price), and turns a half-second
/// hold up or down on it into a focus-up or focus-down event. Its fixed step also runs the store.
/// One concern per file: markers (<c>.Markers</c>), focus and price (<c>.Focus</c>), the press
/// (<c>.Press</c>), walking and the world's step (<c>.Walk</c>); the price's objects are a
/// <see cref="PriceTag"/>.
/// </summary>
public unsafe partial class CamControl : SceneComponent
{
    /// <summary>World units per fixed step at full walking deflection; running doubles it.</summary>
    public float PlayerSpeed = 3f;

    public Camera cam;
    public Joystick Joystick;
    /// <summary>The ground strip and its material (texture scroll).</summary>
    public UIImage img;
    public Material mat;
    /// <summary>Horizontal steering this frame, −1..1; 0 when idle.</summary>
    public float Direction;
    /// <summary>The avatar: this component's own object; its first child carries the sprite.</summary>
    public SceneObject obj;
    public SceneObject objLight;
    public float mapSize;
    public float posX;
    public int extend;

    /// <summary>The price beside the cursor (made at start).</summary>
    public PriceTag price;

    private Action<InitDataEventData> _onInit;
    private Action<BornEventData> _onBorn;
    private Action<ReShowRank> _onReShow;
    private Action<GameStartEventData> _onGameStart;
    private bool _bornSubscribed;

    protected override void OnEnable()
    {
        _onInit ??= _ => InitData();
        _onBorn ??= BornBullets;
        _onReShow ??= e => ReShowRank(e.ptr);
        _onGameStart ??= _ => EnsureMarkers();
        EventManager.AddListener(_onInit);
        EventManager.AddListener(_onReShow);
        EventManager.AddListener(_onGameStart);
        SubscribeBorn(true);
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener(_onInit);
        EventManager.RemoveListener(_onReShow);
        EventManager.RemoveListener(_onGameStart);
        SubscribeBorn(false);
    }

    private void SubscribeBorn(bool on)
    {
        if (on == _bornSubscribed) return;
        _bornSubscribed = on;
        if (on) EventManager.AddListener(_onBorn);
        else EventManager.RemoveListener(_onBorn);
    }

    protected override void Start()
    {
        price = new PriceTag(scene);
        extend = GridListContainer.extend;
        cam ??= scene?.mainCamera;
        Joystick ??= Input.joystick ?? HudObjects.FindJoystick(scene);
        // A loop made after the scene forgets the scene's joystick; the input must read this one.
        if (Input.joystick == null && Joystick != null) Input.joystick = Joystick;
        if (img != null) mat ??= img.material;
        obj = sceneObject;
        objLight ??= scene?.mainLight?.sceneObject;
    }

    protected override void Update()
    {
        posX = cam != null ? cam.sceneObject.position.X : 0f;
        CheckCurFocus(posX);
        Direction = 0;
        TouchControl();
        UpdateTemp();
    }

    protected override void FixedUpdate()
    {
        PixelContainer.Instance.Update();
        Walk();
    }
}
