/*
 * Drives the input system through a real game loop with a made-up device. The tests change the
 * device state kept in a field, the backend's feed copies it into the frame, and one loop frame
 * turns it into touches, key edges, joystick direction and button clicks. State stays as set until
 * a test changes it, so holding a key just means running more frames. Input scripts are also
 * parsed and played through the same loop.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Input;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Engine;

public sealed class InputTests : IDisposable
{
    private readonly Scene _scene = new("test");
    private readonly GameLoop _loop;
    private InputFrame _device;

    public InputTests()
    {
        var backend = new NullBackend();
        // Runs on the loop's frames and hands over the field's value at that moment, so a test
        // must set the device before it calls Frame.
        backend.feed = (int frame, ref InputFrame f) => f = _device;
        _loop = new GameLoop(backend, _scene);
    }

    public void Dispose() => _scene.Dispose();

    private void Frame(Action<InputFrame> set = null)
    {
        _loop.Frame();
    }

    /// <summary>
    /// Sets the mouse and runs exactly one frame, so two calls with the same arguments mean the
    /// button was held still for a frame.
    /// </summary>
    private void Mouse(float x, float y, bool down)
    {
        _device.mouse = new Vector2(x, y);
        _device.mouseDown = down;
        _loop.Frame();
    }

    [Fact]
    public void The_mouse_is_one_touch_through_its_phases()
    {
        var seen = new List<string>();
        void Note() => seen.Add(Input.touchCount == 0 ? "none" : Input.GetTouch(0).phase.ToString());
        Mouse(10, 10, false); Note();
        Mouse(10, 10, true); Note();
        Mouse(10, 10, true); Note();
        Mouse(30, 12, true); Note();
        // The movement since the frame before: from (10, 10) to (30, 12).
        Assert.Equal(new Vector2(20, 2), Input.GetTouch(0).deltaPosition);
        Mouse(30, 12, false); Note();
        Mouse(30, 12, false); Note();
        // The release frame still reports a touch, in phase Ended; the touch is gone one frame
        // later.
        Assert.Equal(new[] { "none", "Began", "Stationary", "Moved", "Ended", "none" }, seen);
    }

    [Fact]
    public void Key_edges_last_one_frame()
    {
        _device.SetKey(Key.D, true);
        _loop.Frame();
        Assert.True(Input.GetKeyDown(Key.D));
        Assert.True(Input.GetKey(Key.D));
        // A second frame with the key still down: the down edge is over, but the key keeps
        // steering.
        _loop.Frame();
        Assert.False(Input.GetKeyDown(Key.D));
        Assert.Equal(1f, Input.horizontal);
        _device.SetKey(Key.D, false);
        _loop.Frame();
        Assert.True(Input.GetKeyUp(Key.D));
        Assert.Equal(0f, Input.horizontal);
    }

    [Fact]
    public void Joystick_drag_is_clamped_to_the_unit_circle_and_only_starts_on_the_stick()
    {
        var stick = _scene.CreateObject("Joystick").AddUI(new Joystick { anchoredPosition = new Vector2(150, 150), radius = 50 });
        Input.joystick = stick;
        Mouse(600, 600, true); // press away from the stick: no drag
        // Moves with the button still held from the press outside. The stick must stay at zero,
        // because a drag belongs to the place where it began.
        Mouse(150, 250, true);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Lets go first, so that the next call is a fresh press on the stick and not more of the
        // old one.
        Mouse(150, 150, false);

        Mouse(150, 150, true);
        Mouse(175, 150, true);
        // 25 pixels right of the centre with a radius of 50 gives 0.5. The next move is 250 pixels
        // up, five times the radius, and is cut to 1.
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Mouse(150, 400, true); // far past the rim
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(1f, stick.Vertical, 3);
        Mouse(150, 400, false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Keys_steer_the_joystick_and_count_as_a_touch()
    {
        var stick = _scene.CreateObject("Joystick").AddUI(new Joystick());
        Input.joystick = stick;
        var phases = new List<TouchPhase>();
        // The keys stand in for a finger: the first frame begins a touch, an unchanged direction
        // is Stationary, a changed one is Moved, and letting go gives one Ended frame before the
        // count drops to 0.
        _device.SetKey(Key.A, true);
        _loop.Frame(); phases.Add(Input.GetTouch(0).phase);
        _loop.Frame(); phases.Add(Input.GetTouch(0).phase);
        Assert.Equal(-0.75f, stick.Horizontal); // walking
        _device.SetKey(Key.LeftShift, true);
        _loop.Frame(); phases.Add(Input.GetTouch(0).phase);
        Assert.Equal(-1f, stick.Horizontal); // running
        _device.SetKey(Key.LeftShift, false);
        _device.SetKey(Key.A, false);
        _device.SetKey(Key.W, true);
        _device.SetKey(Key.D, true);
        _loop.Frame(); phases.Add(Input.GetTouch(0).phase);
        // Up gives the full 1 while sideways stays at the walking 0.75, so the pair is longer than
        // 1 and is not clamped to the circle as a drag is.
        Assert.Equal(new Vector2(0.75f, 1f), stick.Direction); // a press registers while walking
        _device.SetKey(Key.D, false);
        _device.SetKey(Key.W, false);
        _loop.Frame(); phases.Add(Input.GetTouch(0).phase);
        _loop.Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void A_joystick_made_while_building_the_scene_survives_the_loop_start_and_leaves_with_its_scene()
    {
        var world = new Scene("built first");
        // Adding the stick registers it as Input.joystick; nothing here assigns it. Starting the
        // loop afterwards must not clear that, while disposing the scene must, or the next world
        // would keep a dead stick.
        var stick = world.CreateObject("Joystick").AddUI(new Joystick());
        var loop = new GameLoop(new NullBackend(), world);
        Assert.Same(stick, Input.joystick);
        world.Dispose();
        Assert.Null(Input.joystick);
        var next = new Scene("next world");
        var second = next.CreateObject("Joystick").AddUI(new Joystick());
        Assert.Same(second, Input.joystick);
        next.Dispose();
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_on_it_and_the_top_one_wins()
    {
        int under = 0, top = 0;
        // Both buttons are centred on (100, 100): a spans x from 60 to 140 and b from 80 to 120,
        // so x = 130 hits only a. At the centre b wins by its sorting order.
        var a = _scene.CreateObject("a").AddUI(new UIButton { anchoredPosition = new Vector2(100, 100), size = new Vector2(80, 40), onClick = () => under++ });
        var b = _scene.CreateObject("b").AddUI(new UIButton { anchoredPosition = new Vector2(100, 100), size = new Vector2(40, 20), sortingOrder = 1, onClick = () => top++ });
        Mouse(100, 100, true);
        Assert.True(b.pressed);
        Mouse(100, 100, false);
        Assert.Equal((0, 1), (under, top));

        Mouse(130, 100, true); // only the big one is here
        Mouse(130, 100, false);
        Assert.Equal((1, 1), (under, top));

        Mouse(130, 100, true); // dragged off before release
        Mouse(400, 400, false);
        Assert.Equal((1, 1), (under, top));

        // A button that is not interactable lets the press through, so the same spot now clicks
        // the one underneath.
        b.interactable = false;
        Mouse(100, 100, true);
        Mouse(100, 100, false);
        Assert.Equal((2, 1), (under, top));
    }

    /// <summary>
    /// Each row holds one fault and a part of the message it must give. In the last row both lines
    /// are valid alone, but frame numbers may not go down.
    /// </summary>
    [Theory]
    [InlineData("x key D down", "starts with its frame number")]
    [InlineData("5 key Q sideways", "expected 'key NAME down|up'")]
    [InlineData("5 key Nope down", "expected 'key NAME down|up'")]
    [InlineData("5 mouse 1", "expected 'mouse X Y [down]'")]
    [InlineData("5 axis LeftX 3", "VALUE in [-1, 1]")]
    [InlineData("5 jump", "unknown command 'jump'")]
    [InlineData("9 quit\n5 quit", "comes before frame 9")]
    public void Input_scripts_report_the_first_fault_with_its_line(string text, string expected)
    {
        Assert.Null(InputScript.Parse(text, "s.txt", out string error));
        Assert.Contains(expected, error);
        Assert.StartsWith("s.txt:", error);
    }

    [Fact]
    public void Input_scripts_hold_keys_and_drive_the_mouse_by_frame()
    {
        var script = InputScript.Parse("# walk right, then tap\n1 key D down\n3 key D up\n4 mouse 20 30 down\n5 mouse up\n", "s", out string error);
        Assert.Null(error);
        _loop.inputScript = script;
        var held = new List<bool>();
        var touches = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            _loop.Frame();
            held.Add(Input.GetKey(Key.D));
            touches.Add(Input.touchCount);
        }
        // Script frames count from 0: the key goes down at index 1 and is up again at index 3. The
        // tap starts at 4, and its release at 5 still counts as a touch for that frame.
        Assert.Equal(new[] { false, true, true, false, false, false, false }, held);
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 1, 0 }, touches);
    }
}
