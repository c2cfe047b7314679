using System.Numerics;
using System.Runtime.CompilerServices;

namespace Varnelo.Engine.Input;

/// <summary>Keyboard keys (values are the window library's key codes).</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259,
    Right = 262, Left = 263, Down = 264, Up = 265,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch: the mouse stands for finger 0; keys/gamepad steering the joystick for finger 1.</summary>
public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

[InlineArray(512)]
public struct KeyBits { private bool _e; }

[InlineArray(6)]
public struct AxisValues { private float _e; }

/// <summary>Raw device state of one frame, as a back end (or an input script) reports it.</summary>
public struct InputFrame
{
    public KeyBits keys;
    public AxisValues axes;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 mouse;
    public bool mouseDown;
    public bool mouseInWindow;
    public float wheel;

    public readonly bool Key(Key k) => (uint)k < 512 && keys[(int)k];
    public void SetKey(Key k, bool down)
    {
        if ((uint)k < 512) keys[(int)k] = down;
    }
}

/// <summary>
/// The game's view of input for the current frame: keys with press/release edges, the mouse as one
/// touch (Began → Moved/Stationary → Ended), gamepad axes and the on-screen joystick.
/// </summary>
public static class Input
{
    internal static InputFrame now, before;
    private static Touch _mouseTouch, _keyTouch;
    private static bool _mouseTouchLive, _keyTouchLive, _keyTouchWas;
    private static int _touchCount;

    /// <summary>The scene's joystick, if it has one (set when the game creates it).</summary>
    public static UI.Joystick joystick { get; set; }

    public static bool GetKey(Key k) => now.Key(k);
    public static bool GetKeyDown(Key k) => now.Key(k) && !before.Key(k);
    public static bool GetKeyUp(Key k) => !now.Key(k) && before.Key(k);

    public static float GetAxis(GamepadAxis axis) => now.axes[(int)axis];

    /// <summary>Steering from A/D, arrows and the left stick, in [-1, 1].</summary>
    public static float horizontal
    {
        get
        {
            float h = 0;
            if (GetKey(Key.A) || GetKey(Key.Left)) h -= 1;
            if (GetKey(Key.D) || GetKey(Key.Right)) h += 1;
            if (h == 0 && MathF.Abs(now.axes[0]) > 0.2f) h = now.axes[0];
            return Math.Clamp(h, -1, 1);
        }
    }

    public static Vector2 mousePosition => now.mouse;
    public static bool mouseHeld => now.mouseDown;
    public static float mouseWheel => now.wheel;

    public static int touchCount => _touchCount;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= _touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (_mouseTouchLive) return index == 0 ? _mouseTouch : _keyTouch;
        return _keyTouch;
    }

    /// <summary>Takes the next frame's device state and works out touches, edges and the joystick.</summary>
    public static void Advance(in InputFrame frame)
    {
        before = now;
        now = frame;

        // Mouse as touch 0.
        if (now.mouseDown && !before.mouseDown)
        {
            _mouseTouch = new Touch { fingerId = 0, position = now.mouse, phase = TouchPhase.Began };
            _mouseTouchLive = true;
        }
        else if (now.mouseDown && _mouseTouchLive)
        {
            var d = now.mouse - _mouseTouch.position;
            _mouseTouch.deltaPosition = d;
            _mouseTouch.position = now.mouse;
            _mouseTouch.phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else if (!now.mouseDown && _mouseTouchLive && _mouseTouch.phase != TouchPhase.Ended)
        {
            _mouseTouch.deltaPosition = now.mouse - _mouseTouch.position;
            _mouseTouch.position = now.mouse;
            _mouseTouch.phase = TouchPhase.Ended;
        }
        else _mouseTouchLive = false;

        var stick = joystick;
        stick?.Tick(now, before);

        // Keys steering the joystick count as a held touch on it, so touch-driven game code works.
        bool keyHeld = stick != null && stick.keyDriven;
        var at = stick != null ? stick.knobPosition : Vector2.Zero;
        if (keyHeld && !_keyTouchWas)
            _keyTouch = new Touch { fingerId = 1, position = at, phase = TouchPhase.Began };
        else if (keyHeld)
        {
            var d = at - _keyTouch.position;
            _keyTouch.deltaPosition = d;
            _keyTouch.position = at;
            _keyTouch.phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else if (_keyTouchWas)
        {
            _keyTouch.phase = TouchPhase.Ended;
            _keyTouch.deltaPosition = Vector2.Zero;
        }
        _keyTouchLive = keyHeld || _keyTouchWas;
        _keyTouchWas = keyHeld;

        _touchCount = (_mouseTouchLive ? 1 : 0) + (_keyTouchLive ? 1 : 0);
    }

    /// <summary>Clears device state; keeps the joystick only if it belongs to <paramref name="scene"/>.</summary>
    internal static void Reset(Scenes.Scene scene = null)
    {
        now = default;
        before = default;
        _mouseTouchLive = _keyTouchLive = _keyTouchWas = false;
        _touchCount = 0;
        if (scene == null || joystick?.sceneObject?.scene != scene || joystick.sceneObject.destroyed) joystick = null;
    }
}
