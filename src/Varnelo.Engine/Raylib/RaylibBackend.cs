using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;
using EngineKey = Varnelo.Engine.Input.Key;
using Texture2D = Varnelo.Engine.Graphics.Texture2D;

namespace Varnelo.Engine.Backends;

/// <summary>
/// The desktop window through Raylib. A frame is background gradient, background UI layers, world
/// passes, sprites, the glow (made on the GPU from the window at an eighth of its size), then the overlay UI.
/// </summary>
public sealed unsafe partial class RaylibBackend : IBackend, IWindowControl
{
    private Scene _lastScene;
    private string _capturePath;
    private bool _captureOk;
    private readonly List<Texture2D> _uploaded = new();
    private readonly SpriteBatchList _sprites = new();
    private readonly UIList _background = new(), _overlay = new();
    private RaylibAudio _audio;
    private IAudioDevice _audioDevice;
    private bool _open;
    private int _fps = -1;

    private RaylibBackend() { }

    /// <summary>
    /// Opens the window (full screen and vsync as asked, with the program's icon if it gives one);
    /// null with a reason when no display or GL context can be had.
    /// </summary>
    public static RaylibBackend Open(int width, int height, string title, out string error, Picture icon = null, bool fullScreen = false, bool vsync = true)
    {
        error = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display to open a window on (DISPLAY is not set); use --headless --steps N to run without one";
            return null;
        }
        var b = new RaylibBackend();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
            b.OpenWindowAwayFromTheWorkingFolder(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                b.RemoveScratch();
                error = "the window could not be opened (no GL context)";
                return null;
            }
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game, not to quitting
            b._open = true;
            b._vsync = vsync;
            TextMetrics.Measurer = (t, size) => Text.Measure(t, size);
            if (icon != null) b.SetIcon(icon);
            if (fullScreen) b.fullScreen = true;
            if (GlNative.Load() && GlNative.IsSoftware)
            {
                Glow.onByDefault = false;
                b.GlowCellsOnCpu = true;
                Log.Info($"software GL ({GlNative.Renderer}): the glow is off by default");
            }
            Window.Attach(b);
            b.InitAudio();
            GraphicsDevice.RaiseOpened();
            return b;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the window library could not be loaded: " + e.Message;
            return null;
        }
    }

    /// <summary>The window's icon (the picture is copied).</summary>
    public void SetIcon(Picture pic)
    {
        if (!_open || pic == null || pic.Width == 0) return;
        fixed (uint* px = pic.Rgba)
        {
            var img = new Image { Data = px, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img); // GLFW copies the pixels
        }
    }

    /// <summary>
    /// Raylib's own F12 screenshot (and Ctrl+F12 recording) is compiled in and writes into the folder that
    /// was current when the window opened, numbered from 000 again each run: the player's home or the
    /// game's folder filled up and earlier files were overwritten. So the window opens with a private
    /// scratch folder current, which Raylib keeps as its base, and that folder goes when the window does
    /// (or at the next start, after a game that was killed); F12 saves the player's screenshot in the data
    /// folder (<see cref="HotkeyScreenshot"/>). A folder that is gone instead would do, but Raylib then
    /// prints three warnings for every F12.
    /// </summary>
    private void OpenWindowAwayFromTheWorkingFolder(int width, int height, string title)
    {
        string current = Directory.GetCurrentDirectory();
        try
        {
            RemoveScratchOfGoneGames();
            _scratch = Path.Combine(Path.GetTempPath(), ScratchPrefix + Environment.ProcessId);
            Directory.CreateDirectory(_scratch);
            Directory.SetCurrentDirectory(_scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _scratch = null; // no scratch folder: Raylib's captures go where they always went
        }
        try { Raylib.InitWindow(width, height, title); }
        finally { Directory.SetCurrentDirectory(current); }
    }

    private string _scratch;
    private const string ScratchPrefix = "varnelo-window-";

    private static void RemoveScratchOfGoneGames()
    {
        foreach (string dir in Directory.EnumerateDirectories(Path.GetTempPath(), ScratchPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(dir).AsSpan(ScratchPrefix.Length), out int pid) || pid == Environment.ProcessId) continue;
            try
            {
                using (System.Diagnostics.Process.GetProcessById(pid)) continue; // still running
            }
            catch (ArgumentException) { }
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void RemoveScratch()
    {
        if (_scratch == null) return;
        try { Directory.Delete(_scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _scratch = null;
    }

    /// <summary>F12 saves the window to Screenshots/ in the data folder.</summary>
    private void HotkeyScreenshot()
    {
        string dir = Path.Combine(Application.persistentDataPath, "Screenshots");
        string file = Path.Combine(dir, "varnelo-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        Screenshot(file);
    }

    private void InitAudio()
    {
        try
        {
            // Without a sound card the audio libraries print pages of noise; we say it in one line.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietStderr.Begin()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                _audio = new RaylibAudio();
                _audioDevice = _audio;
                return;
            }
            Log.Warning("no sound device; the game runs silent");
        }
        catch (Exception e)
        {
            Log.Warning("sound could not start, the game runs silent: " + e.Message);
        }
        _audioDevice = new SilentAudio();
    }

    public string name => "raylib";
    public bool isHeadless => false;
    public int width => _open ? Math.Max(1, Raylib.GetScreenWidth()) : 1;
    public int height => _open ? Math.Max(1, Raylib.GetScreenHeight()) : 1;
    public bool closeRequested => !_open || Raylib.WindowShouldClose();
    public bool focused => _open && Raylib.IsWindowFocused();

    public bool fullScreen
    {
        get => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (_open && value != fullScreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    private bool _vsync = true;

    public bool vsync
    {
        get => _open && _vsync;
        set
        {
            if (!_open) return;
            _vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
    public IAudioDevice audio => _audioDevice;

    public double Now() => Raylib.GetTime();

    /// <summary>The window paces itself after the swap (see <see cref="Pace"/>), so the wait is measured apart from drawing.</summary>
    public void SetTargetFrameRate(int fps) => _fps = Math.Max(0, fps);

    private const int KeyCount = 349;
    private readonly bool[] _tapped = new bool[KeyCount];

    private bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _tapped[(int)key];

    public void PollInput(ref InputFrame f)
    {
        // Raylib polls events in EndDrawing; here we read the result. A key pressed and released between
        // two frames (a quick tap, or any tap at a low frame rate) is gone from its key state and left
        // only in its queue of pressed keys, so the queue counts as down for this frame too.
        var tapped = _tapped;
        Array.Clear(tapped);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < KeyCount) tapped[k] = true;
        if (Pressed(KeyboardKey.F12)) HotkeyScreenshot();
        if (Pressed(KeyboardKey.F11) || (Pressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            fullScreen = !fullScreen;
        for (int k = 32; k < KeyCount; k++) f.keys[k] = Raylib.IsKeyDown((KeyboardKey)k) || Pressed((KeyboardKey)k);
        var m = Raylib.GetMousePosition();
        f.mouse = new Vector2(m.X, height - m.Y);
        f.mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.mouseInWindow = Raylib.IsCursorOnScreen();
        f.wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(0))
        {
            for (int a = 0; a < 6; a++) f.axes[a] = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
            // The d-pad steers like the arrow keys.
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) f.keys[(int)EngineKey.Left] = true;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) f.keys[(int)EngineKey.Right] = true;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) f.keys[(int)EngineKey.Up] = true;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) f.keys[(int)EngineKey.Down] = true;
            // Start pauses and the bottom face button chooses, as Esc and Enter do.
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) f.keys[(int)EngineKey.Escape] = true;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) f.keys[(int)EngineKey.Enter] = true;
        }
        else
        {
            for (int a = 0; a < 6; a++) f.axes[a] = 0;
        }
    }

    private double _nextFrame;

    /// <summary>Waits for the frame's slot at the target rate; a frame late by more than one slot starts the schedule again.</summary>
    private void Pace()
    {
        if (_fps <= 0)
        {
            _nextFrame = 0;
            return;
        }
        double period = 1.0 / _fps, now = Raylib.GetTime();
        if (_nextFrame <= 0 || now > _nextFrame + period) _nextFrame = now;
        else if (now < _nextFrame) Raylib.WaitTime(_nextFrame - now);
        _nextFrame += period;
    }

    /// <summary>
    /// Draws the current state once more and saves that frame (the window's back buffer, UI included),
    /// so a screenshot shows exactly what the player sees.
    /// </summary>
    public bool Screenshot(string path)
    {
        if (!_open || _lastScene == null)
        {
            Log.Warning($"screenshot {path} not taken: nothing has been drawn yet");
            return false;
        }
        _capturePath = path;
        _captureOk = false;
        Render(_lastScene);
        return _captureOk;
    }

    private static bool SaveScreen(string path)
    {
        var img = Raylib.LoadImageFromScreen(); // top row first, at the framebuffer's size
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height;
            var pixels = new uint[w * h];
            new ReadOnlySpan<uint>(img.Data, w * h).CopyTo(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i] |= 0xFF000000u; // the window is opaque
            bool ok = Png.Save(new Picture(w, h, pixels), path);
            if (ok) Log.Info($"screenshot saved to {path} ({w}x{h})");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        GraphicsDevice.RaiseClosing();
        foreach (var t in _uploaded)
        {
            if (t.gpuId != 0) Rlgl.UnloadTexture(t.gpuId);
            t.gpuId = 0;
            t.gpuVersion = -1;
        }
        _uploaded.Clear();
        _audio?.Dispose();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        UnloadGlow();
        TextMetrics.Measurer = null;
        Window.Attach(null);
        Raylib.CloseWindow();
        RemoveScratch();
        _open = false;
    }

    internal static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));
}
