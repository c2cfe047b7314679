using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// The player's hands on the world. Walks the avatar and the camera with the joystick, keeps the
/// interactable nearest the camera in focus (cursor, level badge, price), and turns a half-second
/// hold up or down on it into a focus-up or focus-down event. Its fixed step also runs the store.
/// </summary>
public unsafe class CamControl : SceneComponent
{
    /// <summary>World units per fixed step at full walking deflection; running doubles it.</summary>
    public float PlayerSpeed = 3f;
    public const int DirectionUp = 1;
    public const int DirectionDown = -1;
    /// <summary>Focus range in world units (strictly closer than this).</summary>
    public const float checkDistance = 50f;
    /// <summary>Joystick deflection past which the avatar runs and a vertical push presses.</summary>
    public const float RunThreshold = 0.9f;
    /// <summary>Vertical deflection past which the avatar stops to press at its focus.</summary>
    public const float StandThreshold = 0.6f;
    /// <summary>Hold progress gained per second; a press counts past <see cref="HoldDone"/>.</summary>
    public const float HoldRate = 200f;
    public const float HoldDone = 100f;
    /// <summary>Digit objects for the price: enough for any 32-bit amount, so no price is ever cut.</summary>
    public const int MaxDigits = 10;

    public Camera cam;
    public Joystick Joystick;
    /// <summary>The ground strip and its material (texture scroll).</summary>
    public UIImage img;
    public Material mat;
    /// <summary>Horizontal steering this frame, −1..1; 0 when idle.</summary>
    public float Direction;
    /// <summary>The avatar: this component's own object; its first child carries the sprite.</summary>
    public SceneObject obj;
    public float mapSize;
    public float posX;

    public IntPtr cursorIntPtr, finishIntPtr, levelIntPtr, focudPtr;
    public PackEntityData cursorData, finishData, levelData;
    public PackPixelData* curPtr, lastPtr, cursorPtr, levelPtr, finishPtr;
    /// <summary>True while the cursor is shown.</summary>
    public bool hide;

    public List<SceneObject> objList;
    public SpriteAtlas numberAtlas;
    public List<int> digitList;
    /// <summary>Displayed price of the focus and its currency.</summary>
    public int coin, type;
    public SceneObject coinObj, crystalObj;
    public SceneObject objLight;

    /// <summary>Hold progress of the current press (200 per second).</summary>
    public float time;
    public bool showing;
    public int dir;
    public Vector3 pos;

    public int extend;

    /// <summary>Presses sent since start (headless summaries and tests read them).</summary>
    public int FocusUpCount { get; private set; }
    public int FocusDownCount { get; private set; }

    private Action<InitDataEventData> _onInit;
    private Action<BornEventData> _onBorn;
    private Action<ReShowRank> _onReShow;
    private Action<GameStartEventData> _onGameStart;
    private bool _bornSubscribed;
    private uint _lastID;
    private readonly Sprite[] _digitSprites = new Sprite[10];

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
        digitList = new List<int>(MaxDigits);
        objList = new List<SceneObject>(MaxDigits);
        for (int i = 0; i < MaxDigits; i++)
        {
            var digit = HudObject("数字", 1f);
            digit.SetActive(false);
            objList.Add(digit);
        }
        LoadDigits();

        extend = GridListContainer.extend;
        cam ??= scene?.mainCamera;
        Joystick ??= Input.joystick ?? FindJoystick(scene);
        // A loop made after the scene forgets the scene's joystick; the input must read this one.
        if (Input.joystick == null && Joystick != null) Input.joystick = Joystick;
        if (img != null) mat ??= img.material;
        obj = sceneObject;
        objLight ??= scene?.mainLight?.sceneObject;

        crystalObj = HudObject("水晶", 0.75f);
        coinObj = HudObject("金币", 0.75f);
        crystalObj.SetActive(false);
        coinObj.SetActive(false);
    }

    private static Joystick FindJoystick(Scene s)
    {
        if (s == null) return null;
        foreach (var root in s.rootObjects)
        {
            var found = FindJoystick(root);
            if (found != null) return found;
        }
        return null;
    }

    private static Joystick FindJoystick(SceneObject o)
    {
        if (o.ui is Joystick j) return j;
        foreach (var c in o.children)
        {
            var found = FindJoystick(c);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A world-space HUD object from a resource; a bare drawer stands in when the asset is missing.</summary>
    private SceneObject HudObject(string path, float scale)
    {
        var o = Resources.Instantiate(path, null, scene);
        if (o == null)
        {
            o = scene.CreateObject(path);
            scene.CreateObject("Sprite", o).AddSpriteDrawer();
        }
        o.localScale = new Vector3(scale, scale, 1);
        var drawer = o.GetSpriteDrawerInChildren();
        if (drawer != null) drawer.sortingOrder = 30;
        return o;
    }

    private void LoadDigits()
    {
        const string atlasPath = "图集/数字";
        // The atlas may be one described picture or a folder of one picture per digit.
        if (Resources.Resolve(atlasPath + ".atlas", ".json") != null || Resources.Exists(atlasPath))
            numberAtlas = Resources.LoadAtlas(atlasPath);
        for (int d = 0; d < 10; d++)
        {
            string name = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _digitSprites[d] = numberAtlas?.GetSprite(name) ?? Resources.LoadSprite(atlasPath + "/" + name);
        }
    }

    // ---- markers -------------------------------------------------------------------------------

    /// <summary>Creates the cursor, level badge and progress marker for a new world.</summary>
    public void InitData()
    {
        var store = PixelContainer.Instance;
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        cursorData = levelData = finishData = request;
        request.type = PixelType.Cursor;
        request.pixelType = PixelType.Cursor;
        request.moveThod = MoveMethod.Role;
        request.depth = 0;
        request.entityType = EntityType.Weapon;
        request.dir = new Vector2(1, 0);
        cursorIntPtr = store.AddRoleDic(request);
        cursorPtr = (PackPixelData*)cursorIntPtr;

        request.moveThod = MoveMethod.Rank;
        request.pixelType = PixelType.BuildingDefenceLevel1;
        levelIntPtr = store.AddRoleDic(request);
        levelPtr = (PackPixelData*)levelIntPtr;

        request.moveThod = MoveMethod.Finish;
        request.pixelType = PixelType.BuildingFinish;
        finishIntPtr = store.AddRoleDic(request);
        finishPtr = (PackPixelData*)finishIntPtr;

        HideCursor();
        if (finishPtr != null) finishPtr->moveMethod = MoveMethod.Hide;
    }

    /// <summary>A world whose save lacked the markers still gets them once the game has started.</summary>
    private void EnsureMarkers()
    {
        if (cursorPtr != null && levelPtr != null && finishPtr != null) return;
        Log.Warning("CamControl: the realm had no focus markers; making new ones");
        InitData();
    }

    /// <summary>Takes the marker pointers from their birth announcements (a loaded world brings them back).</summary>
    public void BornBullets(BornEventData e)
    {
        if (e.entityType != EntityType.Weapon) return;
        if (cursorPtr != null && levelPtr != null && finishPtr != null) SubscribeBorn(false);
        var p = (PackPixelData*)e.packPixelDataIntPtr;
        if (p == null) return;
        int t = p->pixelType;
        if (t == PixelType.BuildingFinish)
        {
            finishPtr = p;
            finishIntPtr = (IntPtr)p;
        }
        else if (t == PixelType.Cursor)
        {
            cursorPtr = p;
            cursorIntPtr = (IntPtr)p;
        }
        else if (t > RankLook(0) && t <= RankLook(MaxRank))
        {
            levelPtr = p;
            levelIntPtr = (IntPtr)p;
        }
        else return;
        // A saved marker comes back as it was saved (perhaps mid-press); the focus shows it again when due.
        p->moveMethod = MoveMethod.Hide;
    }

    /// <summary>Highest level the badges show.</summary>
    public const int MaxRank = 30;

    /// <summary>The look of the level badge for <paramref name="level"/>.</summary>
    private static int RankLook(int level) => PixelType.Cursor + 9 + level;

    // ---- per frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        posX = cam != null ? cam.sceneObject.position.X : 0f;
        CheckCurFocus(posX);
        Direction = 0;
        TouchControl();
        UpdateTemp();
    }

    /// <summary>
    /// Focus: the interactable in the camera's grid cell nearest to <paramref name="x"/>, strictly
    /// within 50 units; ties keep the one listed first.
    /// </summary>
    public virtual void CheckCurFocus(float x)
    {
        curPtr = null;
        float best = checkDistance;
        var grids = GridListContainer.Instance;
        // Every category's grid has the same cells: the camera's cell is one number for all of them.
        int n = GridListContainer.CheckInGrid(new Vector3(x, 0, 0), grids.GetMin, extend == 0 ? GridListContainer.extend : extend);
        for (int i = 0; n >= 0 && i < GridListContainer.GridCategoryCount; i++)
        {
            int layer = 1 << i;
            if ((layer & EntityType.Interoperable) == 0) continue;
            Grid* grid = grids.GetGridPtr(layer);
            if (grid == null) continue;
            Grid* cell = grid + n;
            int count = GridListContainer.CellCount(cell);
            for (int j = 0; j < count; j++)
            {
                var r = (PackPixelData*)cell->ptrs.Ptr[j];
                if (r == null || r->entityState == EntityState.Dead) continue;
                float d = MathF.Abs(r->pos.c0.X - x);
                if (d < best)
                {
                    best = d;
                    curPtr = r;
                    focudPtr = (IntPtr)r;
                }
            }
        }

        if (curPtr != null)
        {
            // A record's memory serves the next entity once it dies: the same address with another ID is a new focus.
            if (curPtr == lastPtr && curPtr->ID == _lastID) return;
            ShowCursor(curPtr->pos.c0.X, MarkerHeight(curPtr->pixelType), curPtr->pos.c0.Z);
            hide = true;
            lastPtr = curPtr;
            _lastID = curPtr->ID;
        }
        else if (hide)
        {
            HideCursor();
            lastPtr = null;
            _lastID = 0;
            hide = false;
        }
    }

    /// <summary>Height of the markers over an entity: the top of its pixel map.</summary>
    public static float MarkerHeight(int pixelType)
    {
        var pm = PixelContainer.Instance.GetRolePixelDataByType(pixelType);
        return pm.size == 0 ? pm.height : 2f * pm.size * pm.height;
    }

    public void ShowCursor(float x, float y, float z)
    {
        if (cursorPtr != null)
        {
            cursorPtr->curTime = 0;
            cursorPtr->pos.c0 = new Vector3(x, y, z);
            cursorPtr->moveMethod = MoveMethod.Role;
        }
        coin = ShowLevelUpCoinCost((IntPtr)curPtr);
        int level = curPtr == null ? 0 : curPtr->level;
        if (level <= 0) HideRank();
        else if (level > MaxRank) Log.Error("Out of Rank");
        else ShowRank();
    }

    public void ShowRank()
    {
        if (curPtr == null || levelPtr == null || cursorPtr == null) return;
        int level = curPtr->level;
        if (level < 1 || level > MaxRank) return;
        pos = cursorPtr->pos.c0;
        levelPtr->pixelType = RankLook(level);
        levelPtr->curTime = 0;
        levelPtr->pos.c0 = new Vector3(pos.X - 30, pos.Y - 40, pos.Z);
        levelPtr->moveMethod = MoveMethod.Rank;
    }

    public void HideRank()
    {
        var leave = ObjectPool.Instance.PopObjectByType<FocusEntityLeave>();
        leave.ptr = (IntPtr)lastPtr;
        EventManager.Broadcast(leave);
        if (levelPtr != null) levelPtr->moveMethod = MoveMethod.Hide;
    }

    public void HideCursor()
    {
        if (cursorPtr != null) cursorPtr->moveMethod = MoveMethod.Hide;
        if (objList != null)
            foreach (var d in objList) d.SetActive(false);
        coinObj?.SetActive(false);
        crystalObj?.SetActive(false);
        HideRank();
    }

    /// <summary>A level change of the focus redraws its badge and price.</summary>
    public void ReShowRank(IntPtr ptr)
    {
        if (ptr == IntPtr.Zero || (PackPixelData*)ptr != curPtr) return;
        ShowRank();
        coin = ShowLevelUpCoinCost(ptr);
    }

    /// <summary>Offsets from the cursor of the first price digit, the digit pitch, and the currency icon.</summary>
    public const float PriceDigitsX = 50, PriceDigitStep = 16;
    // One digit slot before the digits and level with them: lower down it sat on the flag's banner
    // and the tavern's chimney, where its gold and blue were lost.
    public const float PriceIconX = PriceDigitsX - PriceDigitStep;

    /// <summary>Draws the price beside the cursor (icon, then digits) and returns the amount.</summary>
    public int ShowLevelUpCoinCost(IntPtr ptr)
    {
        digitList?.Clear();
        pos = cursorPtr != null ? cursorPtr->pos.c0 : Vector3.Zero;
        (int kind, int amount) = GetLevelUpCoinCost(ptr);
        type = kind;
        if (digitList != null)
            for (int a = amount; a > 0; a /= 10) digitList.Insert(0, a % 10);

        if (amount >= 1)
        {
            if (kind != Currency.Coin)
            {
                Place(coinObj, false, default);
                Place(crystalObj, true, new Vector3(pos.X + PriceIconX, pos.Y, 0));
            }
            else
            {
                Place(coinObj, true, new Vector3(pos.X + PriceIconX, pos.Y, 0));
                Place(crystalObj, false, default);
            }
        }
        else
        {
            Place(coinObj, false, default);
            Place(crystalObj, false, default);
        }

        if (objList != null)
        {
            for (int i = 0; i < objList.Count; i++)
            {
                var o = objList[i];
                if (i < digitList.Count)
                {
                    o.SetActive(true);
                    o.localPosition = new Vector3(pos.X + PriceDigitsX + PriceDigitStep * i, pos.Y, 0);
                    var drawer = o.GetSpriteDrawerInChildren();
                    if (drawer != null) drawer.sprite = _digitSprites[digitList[i]];
                }
                else o.SetActive(false);
            }
        }
        return amount;
    }

    private static void Place(SceneObject o, bool shown, Vector3 at)
    {
        if (o == null) return;
        o.SetActive(shown);
        if (shown) o.localPosition = at;
    }

    /// <summary>(currency, amount) of the next level of an entity; the statue prices the weapon it offers.</summary>
    public (int kind, int amount) GetLevelUpCoinCost(IntPtr ptr)
    {
        var p = (PackPixelData*)ptr;
        if (p == null) return (Currency.Coin, 0);
        if (p->pixelType == PixelType.BuildingSunGod)
        {
            return PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod) is EntityBuildingSunGod statue
                ? statue.CurWeaponDataCost
                : (Currency.Crystal, 0);
        }
        return UpgradePrice.Of(p->pixelType, p->level);
    }

    /// <summary>Reads the touch (mouse, keys and gamepad come through the joystick as one) and runs the press.</summary>
    public void TouchControl()
    {
        var stick = Joystick;
        if (Input.touchCount > 0 && stick != null)
        {
            var touch = Input.GetTouch(0);
            Direction = stick.Horizontal;
            // The avatar stands still while the player presses at a building.
            if (MathF.Abs(stick.Vertical) > StandThreshold && curPtr != null) Direction = 0;
            stick.moving = MathF.Abs(Direction) > 0;
            if ((touch.phase == TouchPhase.Moved || touch.phase == TouchPhase.Stationary) && curPtr != null)
            {
                float v = stick.Vertical;
                if (v < -RunThreshold || v > RunThreshold)
                {
                    int d = v < 0 ? DirectionDown : DirectionUp;
                    if (d != dir)
                    {
                        dir = d;
                        time = 0;
                    }
                    OnPressing(finishPtr);
                }
            }
            if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)
            {
                if (showing) OnFinishPressing(dir);
                return;
            }
        }
        else if (stick != null) stick.moving = false;
        // Letting go of W/S (or up/down) ends the press even while the other hand still steers.
        if (showing && (Input.GetKeyUp(Key.W) || Input.GetKeyUp(Key.S) || Input.GetKeyUp(Key.Up) || Input.GetKeyUp(Key.Down)))
        {
            OnFinishPressing(dir);
            return;
        }
        if (showing && curPtr == null) OnFinishPressing(dir);
    }

    public void OnPressing(PackPixelData* finish)
    {
        if (curPtr == null) return;
        if (!showing)
        {
            if (finish != null)
            {
                finish->pos.c0 = new Vector3(curPtr->pos.c0.X + 25, MarkerHeight(curPtr->pixelType), curPtr->pos.c0.Z);
                finish->curTime = 0;
                finish->moveMethod = MoveMethod.Finish;
            }
            showing = true;
        }
        time += Time.deltaTime * HoldRate;
        if (finish != null) finish->curTime = (int)time;
    }

    public void OnFinishPressing(int direction)
    {
        if (time > HoldDone && curPtr != null)
        {
            if (direction == DirectionDown)
            {
                var down = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
                down.intPtr = focudPtr;
                down.posX = curPtr->pos.c0.X;
                FocusDownCount++;
                EventManager.Broadcast(down);
            }
            else if (direction == DirectionUp && CanAfford())
            {
                var up = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
                up.intPtr = focudPtr;
                up.type = type;
                up.coinCost = coin;
                FocusUpCount++;
                EventManager.Broadcast(up);
            }
        }
        if (finishPtr != null) finishPtr->moveMethod = MoveMethod.Hide;
        time = 0;
        showing = false;
    }

    // The screen only checks the funds; the receiving behaviour pays.
    private bool CanAfford()
    {
        var data = DataManager.Instance.BuildingData;
        return type == Currency.Coin ? data.coin >= coin : data.crystal >= coin;
    }

    /// <summary>The avatar faces where it walks and plays idle, walk or run.</summary>
    public virtual void UpdateTemp()
    {
        if (obj == null) return;
        if (Direction != 0)
        {
            var e = obj.localEulerAngles;
            obj.localEulerAngles = new Vector3(e.X, Direction > 0 ? 0 : 180, e.Z);
        }
        if (obj.childCount == 0) return;
        var drawer = obj.GetChild(0).spriteDrawer;
        float m = Direction == 0 ? 0 : MathF.Abs(Direction) > RunThreshold ? 2 : 1;
        drawer?.SetVector("_AnimData", new Vector4(m, 0, 0, 0));
    }

    // ---- per fixed step ------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        float speed = MathF.Abs(Direction) > RunThreshold ? 2f * PlayerSpeed : PlayerSpeed;
        PixelContainer.Instance.Update();

        float scaleX = mat != null ? mat.GetTextureScale("_MainTex").X : 1f;
        float width = cam != null ? 2f * cam.orthographicSize * cam.aspect : 0f;
        mapSize = scaleX != 0 ? width / scaleX : 0f;

        float delta = speed * Direction;
        float before = cam != null ? cam.sceneObject.localPosition.X : 0f;
        if (delta != 0)
        {
            if (obj != null) obj.localPosition += new Vector3(delta, 0, 0);
            if (cam != null) cam.sceneObject.localPosition += new Vector3(delta, 0, 0);
            if (mat != null && mapSize > 0)
            {
                var off = mat.GetVector("_Offset");
                mat.SetVector("_Offset", new Vector4(off.X + delta / mapSize, off.Y, 0, 0));
            }
        }
        if (objLight != null)
        {
            var lp = objLight.localPosition;
            objLight.localPosition = new Vector3(before, lp.Y, lp.Z);
        }
    }
}
