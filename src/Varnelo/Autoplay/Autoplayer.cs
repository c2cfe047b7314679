using Varnelo.Engine.App;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// Plays the realm as a person does, through the keys alone: it picks an errand (<see cref="AutoplayPlanner"/>),
/// walks there with A/D (Shift to run), holds W or S on the focus past the half second and lets go,
/// and at night stands behind the rampart. It never touches the game's state; it only reads what a
/// player could see and writes the keys into each frame's input, so whatever it does, a player can do.
/// Its choices depend only on the game, so a seeded headless run plays the same every time.
/// </summary>
public sealed unsafe class Autoplayer
{
    /// <summary>Frames spent at the night post or idling before looking again.</summary>
    public const int NightLook = 250, IdleLook = 100;
    /// <summary>Frames a target rests after a press (the game answers first) and after a failure.</summary>
    public const int RestAfterPress = 150, RestAfterFailure = 3000;
    /// <summary>Frames one state may last before the watchdog starts over.</summary>
    public const int Watchdog = 6000;
    /// <summary>Sideways steps tried in turn when the focus lands on a neighbour.</summary>
    private static readonly float[] NudgeOffsets = { 0f, 12f, -12f, 24f, -24f };

    public CamControl control { get; private set; }
    public BackGround clock { get; private set; }
    public readonly RealmView view = new();
    public readonly AutoplayPlanner planner = new();
    public readonly AutoplayDiary diary = new();
    public AutoplayHands hands;
    public Errand errand;
    public int frame;

    public readonly StateAutoplayChoose choose = new();
    public readonly StateAutoplayWalk walk = new();
    public readonly StateAutoplayPress press = new();
    private readonly StateAutoplayWait _wait = new();
    private AutoplayState _state;
    private int _stateSince, _nudge;
    private float _targetX;
    private UILabel _caption;
    // The scene played in: Load, New realm and a log-out put a new one in place, with a controller of its own.
    private Scene _scene;

    /// <summary>Errands finished, presses let go and errands given up since the start.</summary>
    public int errandsDone, presses, gaveUp;

    private Autoplayer() => _state = choose;

    /// <summary>An autoplayer for the game scene, with its summary lines.</summary>
    public static Autoplayer Attach(Scene scene)
    {
        var a = new Autoplayer();
        if (!a.Bind(scene)) Log.Error("autoplay: the scene has no camera controller; nothing to play with");
        Summary.Add("autoErrands", () => a.errandsDone);
        Summary.Add("autoPresses", () => a.presses);
        Summary.Add("autoGaveUp", () => a.gaveUp);
        Log.Info("autoplay: on");
        return a;
    }

    /// <summary>Takes up the controller, the clock and a caption of <paramref name="scene"/>; false when it has no controller.</summary>
    private bool Bind(Scene scene)
    {
        _scene = scene;
        control = scene.Find("Player")?.GetComponent<CamControl>();
        clock = scene.Find("BackGround")?.GetComponent<BackGround>();
        _caption = Caption(scene);
        return control != null;
    }

    /// <summary>The demo's caption at the top of the screen: what the autoplayer is about.</summary>
    private static UILabel Caption(Scene scene) =>
        scene.CreateObject("AutoplayCaption").AddUI(new UILabel
        {
            anchor = new System.Numerics.Vector2(0.5f, 1f),
            pivot = new System.Numerics.Vector2(0.5f, 1f),
            anchoredPosition = new System.Numerics.Vector2(0, -64), // under the row of buttons
            size = new System.Numerics.Vector2(640, 28),
            fontSize = 22,
            alignment = TextAlign.Center,
            sortingOrder = 20,
            text = "Autoplay",
        });

    public string StateName => _state.GetType().Name;

    /// <summary>The frame's input hook: decides, then holds its keys in the device state.</summary>
    public void Feed(int frameNumber, ref InputFrame input)
    {
        frame = frameNumber;
        // The old scene's controller would wait forever for a joystick that is gone: start over in the new realm.
        if (Scene.Active != null && Scene.Active != _scene && Bind(Scene.Active))
        {
            hands = default;
            errand = default;
            SwitchTo(choose);
        }
        // Nothing to play before the realm is up and the joystick (which the keys steer) is shown.
        if (control?.Joystick == null || !control.Joystick.isVisible || !DataManager.Instance.BuildingData.gameStart)
        {
            hands = default;
            return;
        }
        diary.Look(view, clock, Varnelo.Engine.Time.fixedStepCount);
        if (frame - _stateSince > Watchdog)
        {
            Log.Info($"autoplay: {StateName} for {Watchdog} frames on {errand}; starting over");
            SwitchTo(choose);
        }
        // A state may hand over at once; a few hand-overs per frame at most, so a loop cannot hang the frame.
        for (int i = 0; i < 4; i++)
        {
            var next = _state.Step(this);
            if (next == _state) break;
            SwitchTo(next);
        }
        hands.WriteTo(ref input);
    }

    private void SwitchTo(AutoplayState next)
    {
        _state = next;
        _stateSince = frame;
        next.Enter(this);
    }

    public float CameraX => control.cam != null ? control.cam.sceneObject.position.X : 0f;

    /// <summary>ID of the entity in focus, 0 for none.</summary>
    public uint FocusID => control.curPtr != null ? control.curPtr->ID : 0;

    /// <summary>Where to stand for the errand: inside the target's grid cell, a little toward its middle, plus any nudge.</summary>
    public float StandX
    {
        get
        {
            float x = _targetX;
            float centre = MathF.Round(x / (2 * GridListContainer.extend)) * (2 * GridListContainer.extend);
            return x + Math.Clamp(centre - x, -8f, 8f) + NudgeOffsets[_nudge];
        }
    }

    public void Begin(Errand next)
    {
        if (next.kind != ErrandKind.Stand || next.x != errand.x)
            Log.Info($"autoplay: day {view.day} phase {view.phase}, {view.coin} coins {view.crystal} crystals: {next}");
        if (_caption != null && (next.kind != errand.kind || next.type != errand.type || next.x != errand.x))
            _caption.text = "Autoplay: " + next.Caption;
        errand = next;
        _targetX = next.x;
        _nudge = 0;
    }

    /// <summary>Reads the target's position again; false when it is gone.</summary>
    public bool Follow()
    {
        if (errand.id == 0) return true;
        if (!RealmView.TryNow(errand.id, out var seen)) return false;
        _targetX = seen.x;
        return true;
    }

    public AutoplayState Wait(int frames)
    {
        _wait.until = frame + frames;
        return _wait;
    }

    /// <summary>The errand is over: the target rests, and after a short wait (the game answers the press) the next one is chosen.</summary>
    public AutoplayState Done(int rest)
    {
        hands = default;
        errandsDone++;
        if (rest > 0) planner.Rest(errand.id, frame + rest);
        return Wait(errand.press != 0 ? 10 : 0);
    }

    public AutoplayState GiveUp(string why)
    {
        hands = default;
        gaveUp++;
        Log.Info($"autoplay: gave up on {errand}: {why}");
        planner.Rest(errand.id, frame + RestAfterFailure);
        return Wait(10);
    }

    /// <summary>The focus fell on a neighbour: step a little to one side or the other, then the next side.</summary>
    public AutoplayState Nudge()
    {
        if (++_nudge >= NudgeOffsets.Length)
        {
            _nudge = 0;
            return GiveUp("it never took the focus");
        }
        return walk;
    }
}
