using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Input;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;
using RlTexture = Raylib_cs.Texture2D;
using EngineKey = Varnelo.Engine.Input.Key;
using Texture2D = Varnelo.Engine.Graphics.Texture2D;
using Camera = Varnelo.Engine.Graphics.Camera;

namespace Varnelo.Engine.Backends;

/// <summary>
/// The desktop window through Raylib. A frame is background gradient, background UI layers, world
/// passes, sprites, the glow (read back from the window at an eighth of its size), then the overlay UI.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IWindowControl
{
    private RenderTexture2D _glow;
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
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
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

    public void PollInput(ref InputFrame f)
    {
        // Raylib polls events in EndDrawing; here we read the result.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) HotkeyScreenshot();
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            fullScreen = !fullScreen;
        // A press and release between two frames (a touchpad tap) still counts as down for this frame.
        for (int k = 32; k < 349; k++) f.keys[k] = Raylib.IsKeyDown((KeyboardKey)k) || Raylib.IsKeyPressed((KeyboardKey)k);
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

    /// <summary>The glow source: an eighth of the window in each direction (made again when the window's size changes).</summary>
    private bool EnsureGlowTarget(int w, int h)
    {
        int gw = Math.Max(1, w / 8), gh = Math.Max(1, h / 8);
        if (_glow.Id != 0 && (_glow.Texture.Width != gw || _glow.Texture.Height != gh))
        {
            Raylib.UnloadRenderTexture(_glow);
            _glow = default;
        }
        if (_glow.Id == 0)
        {
            _glow = Raylib.LoadRenderTexture(gw, gh);
            Raylib.SetTextureFilter(_glow.Texture, TextureFilter.Bilinear);
        }
        return _glow.Id != 0;
    }

    public void Render(Scene scene)
    {
        if (!_open) return;
        _lastScene = scene;
        var bloom = scene.bloom;
        bool glow = Glow.enabled && bloom.active && bloom.intensity > 0 && GlNative.Load() && GlNative.BlitFramebuffer != null && GlNative.BindFramebuffer != null;
        int w = width, h = height;
        var cam = scene.mainCamera;

        _background.Collect(scene, UILayer.Background);
        _overlay.Collect(scene, UILayer.Overlay);

        // Everything goes straight into the window; the glow reads it back at an eighth of the size.
        long t = System.Diagnostics.Stopwatch.GetTimestamp(), drawStart = t;
        Raylib.BeginDrawing();
        // Software GL pays for every covered pixel: what an opaque full-window picture hides is not drawn.
        int from = FirstVisible(_background, w, h);
        if (from < 0) DrawBackground(cam, w, h);
        DrawUI(_background, h, Math.Max(0, from));
        Stage(ref FrameStats.backgroundTicks, ref t);
        if (cam != null) DrawWorld(scene, cam, w, h);
        Stage(ref FrameStats.worldTicks, ref t);
        if (glow)
        {
            DrawGlow(bloom, w, h);
            Stage(ref FrameStats.glowTicks, ref t);
        }
        DrawUI(_overlay, h);
        if (_capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            _captureOk = SaveScreen(_capturePath);
            _capturePath = null;
        }
        Stage(ref FrameStats.overlayTicks, ref t);
        Raylib.EndDrawing(); // Raylib paces nothing (its target rate is 0): this is the swap and event poll
        Stage(ref FrameStats.swapTicks, ref t, finish: false);
        FrameStats.lastDrawTicks = t - drawStart;
        Pace();
        FrameStats.waitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t;
        FrameStats.frames++;
    }

    /// <summary>Ends a stage of the frame: adds its time (rasterisation included when stages finish GL).</summary>
    private static void Stage(ref long sum, ref long start, bool finish = true)
    {
        if (finish && FrameStats.finishStages)
        {
            Rlgl.DrawRenderBatchActive();
            if (GlNative.Finish != null) GlNative.Finish();
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        sum += now - start;
        start = now;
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

    private uint* _glowPixels;
    private int _glowCapacity;
    private byte* _glowMask;

    /// <summary>
    /// The glow: the window as drawn so far, shrunk to an eighth by GL's filtered copy (each glow pixel the
    /// mean of four window pixels) and read back; less the threshold so only bright things glow; then
    /// added over the window, stretched and tinted, only where some glow pixel is lit (a lit pixel's
    /// filtered stretch reaches one glow pixel around it). The rest of the window is not touched, and no
    /// full-size off-screen picture is made or copied: the costs are a 1/64-size copy and the glowing area.
    /// </summary>
    private void DrawGlow(Bloom bloom, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (GlNative.ReadPixels == null || !EnsureGlowTarget(w, h)) return;
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        int gw = _glow.Texture.Width, gh = _glow.Texture.Height, n = gw * gh;
        if (n > _glowCapacity)
        {
            if (_glowPixels != null) NativeMemory.Free(_glowPixels);
            if (_glowMask != null) NativeMemory.Free(_glowMask);
            _glowPixels = (uint*)NativeMemory.Alloc((nuint)n, sizeof(uint));
            _glowMask = (byte*)NativeMemory.Alloc((nuint)n);
            _glowCapacity = n;
        }
        GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, 0);
        GlNative.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, _glow.Id);
        GlNative.BlitFramebuffer(0, 0, rw, rh, 0, 0, gw, gh, GlNative.GL_COLOR_BUFFER_BIT, GlNative.GL_LINEAR);
        GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, _glow.Id);
        GlNative.ReadPixels(0, 0, gw, gh, GlNative.GL_RGBA, GlNative.GL_UNSIGNED_BYTE, _glowPixels); // row 0 = bottom
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, 0);

        float th = Math.Clamp(bloom.threshold, 0f, 1f);
        uint t = ToColor(new Vector4(th, th, th, 1f)).R;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            uint c = _glowPixels[i];
            uint r = Sub(c & 0xFF, t), g = Sub(c >> 8 & 0xFF, t), b = Sub(c >> 16 & 0xFF, t);
            _glowPixels[i] = r | g << 8 | b << 16 | 0xFF000000u;
            bool lit = (r | g | b) != 0;
            _glowMask[i] = lit ? (byte)1 : (byte)0;
            any |= lit;
        }
        if (!any) return;
        Rlgl.UpdateTexture(_glow.Texture.Id, 0, 0, gw, gh, PixelFormat.UncompressedR8G8B8A8, _glowPixels);

        var k = bloom.tint * (Math.Clamp(bloom.intensity, 0f, 4f) / Math.Max(0.05f, 1f - th));
        var col = ToColor(new Vector4(k.X, k.Y, k.Z, 1f));
        float cw = w / (float)gw, ch = h / (float)gh;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int j = 0; j < gh; j++)
        {
            int i = 0;
            while (i < gw)
            {
                if (!Near(j, i, gw, gh)) { i++; continue; }
                int i0 = i;
                while (i < gw && Near(j, i, gw, gh)) i++;
                // Cells [i0, i) of glow row j (counted from the bottom), at the places the whole-window stretch would give them.
                float x0 = i0 * cw, x1 = i * cw, yTop = h - (j + 1) * ch, yBottom = h - j * ch;
                float u0 = i0 / (float)gw, u1 = i / (float)gw, vTop = (j + 1) / (float)gh, vBottom = j / (float)gh;
                Quad(_glow.Texture.Id, new Vector2(x0, yTop), new Vector2(x1, yTop), new Vector2(x1, yBottom), new Vector2(x0, yBottom), u0, u1, vTop, vBottom, col);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static uint Sub(uint v, uint t) => v > t ? v - t : 0;

    /// <summary>Whether glow pixel (row j, column i) or one of its eight neighbours is lit.</summary>
    private bool Near(int j, int i, int gw, int gh)
    {
        int y0 = Math.Max(0, j - 1), y1 = Math.Min(gh - 1, j + 1), x0 = Math.Max(0, i - 1), x1 = Math.Min(gw - 1, i + 1);
        for (int y = y0; y <= y1; y++)
        {
            byte* row = _glowMask + y * gw;
            for (int x = x0; x <= x1; x++)
                if (row[x] != 0) return true;
        }
        return false;
    }

    /// <summary>Draws a render target's texture over a w × h area (targets are stored upside down).</summary>
    private static void Blit(RlTexture tex, int w, int h, Color tint)
    {
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, tint);
    }

    private static void DrawBackground(Camera cam, int w, int h)
    {
        Raylib.ClearBackground(Color.Black);
        if (cam == null) return;
        Raylib.DrawRectangleGradientV(0, 0, w, h, ToColor(cam.backgroundColorTop), ToColor(cam.backgroundColor));
    }

    private void DrawWorld(Scene scene, Camera cam, int w, int h)
    {
        var light = scene.mainLight;
        var lightColor = light != null ? new Vector4(light.color.X * light.intensity, light.color.Y * light.intensity, light.color.Z * light.intensity, 1f) : Vector4.One;
        var p = cam.sceneObject.position;
        float hh = Math.Max(0.001f, cam.orthographicSize);
        float hw = hh * w / (float)h;
        var view = new WorldView(new Vector2(p.X, p.Y), new Vector2(hw, hh), w, h, lightColor, Time.time);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(p.X - hw, p.X + hw, p.Y - hh, p.Y + hh, -1000, 1000);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();

        WorldPasses.current = view;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var pass in WorldPasses.all)
        {
            try { pass.DrawWorld(view); }
            catch (Exception e) { Log.Error($"world pass {pass.GetType().Name}: {e.GetType().Name}: {e.Message}"); }
            Rlgl.DrawRenderBatchActive();
        }
        FrameStats.instancedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;

        _sprites.Collect(scene);
        float t = Time.time;
        // A sprite facing left is mirrored, which reverses its winding; it must not be culled as a back face.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _sprites.count; i++) DrawSprite(_sprites.items[i].drawer, lightColor, t);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Rlgl keeps one matrix stack for both modes: pop in the reverse order of the pushes, or the
        // screen's projection comes back as the model-view (and everything drawn after the world in
        // window space vanishes when no render target resets them).
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawSprite(SpriteDrawer d, Vector4 light, float time)
    {
        var s = d.sprite;
        if (s.texture == null) return;
        d.TryGetVector("_AnimData", out var anim);
        s.FrameRect(anim.X, anim.Z, time, out int fx, out int fy, out int fw, out int fh);
        float ww = fw / s.pixelsPerUnit, wh = fh / s.pixelsPerUnit;
        float x0 = -s.pivotX * ww, x1 = x0 + ww, y0 = -s.pivotY * wh, y1 = y0 + wh;
        var m = d.sceneObject.localToWorld;
        var c00 = Vector2.Transform(new Vector2(x0, y0), m);
        var c10 = Vector2.Transform(new Vector2(x1, y0), m);
        var c11 = Vector2.Transform(new Vector2(x1, y1), m);
        var c01 = Vector2.Transform(new Vector2(x0, y1), m);
        var tex = s.texture;
        uint id = Upload(tex);
        float u0 = fx / (float)tex.width, u1 = (fx + fw) / (float)tex.width;
        float v0 = (fy + fh) / (float)tex.height, v1 = fy / (float)tex.height; // v0 = bottom of the frame
        if (d.flipX) (u0, u1) = (u1, u0);
        if (d.flipY) (v0, v1) = (v1, v0);
        var col = d.color;
        if (d.TryGetVector("_BaseColor", out var bc)) col *= bc;
        // Sprites are unlit: the light colour and a material's emission colour (the day tint) both multiply.
        col = new Vector4(col.X * light.X, col.Y * light.Y, col.Z * light.Z, col.W);
        if (d.material != null && d.material.HasProperty("_EmissionColor"))
        {
            var em = d.material.GetColor("_EmissionColor");
            col = new Vector4(col.X * em.X, col.Y * em.Y, col.Z * em.Z, col.W);
        }
        Quad(id, c00, c10, c11, c01, u0, u1, v0, v1, ToColor(col));
        if (anim.Y > 0)
        {
            // Hit flash: the same frame again, added in white.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Additive);
            Quad(id, c00, c10, c11, c01, u0, u1, v0, v1, ToColor(new Vector4(1, 1, 1, col.W)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    private static void Quad(uint tex, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float u1, float v0, float v1, Color col)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The first background element not hidden by a later one: the last image that is opaque (picture and
    /// colour) and covers the whole window hides everything before it and the sky gradient; -1 when none does.
    /// </summary>
    private static int FirstVisible(UIList list, int w, int h)
    {
        for (int i = list.count - 1; i >= 0; i--)
        {
            if (list.items[i].element is not UIImage img || img is UIButton) continue;
            var tex = img.sprite?.texture ?? img.texture ?? img.material?.mainTexture;
            if (tex == null || !tex.opaque) continue;
            // A sprite's own rectangle (not the whole texture) or a tinted material would need more care.
            if (img.sprite != null && (img.sprite.x != 0 || img.sprite.y != 0 || img.sprite.width != tex.width || img.sprite.height != tex.height)) continue;
            var col = img.color;
            if (img.material != null && img.material.HasProperty("_BaseColor")) col *= img.material.GetColor("_BaseColor");
            if (col.W < 1f) continue;
            var r = img.screenRect;
            if (r.X <= 0 && r.Y <= 0 && r.X + r.Z >= w && r.Y + r.W >= h) return i;
        }
        return -1;
    }

    private void DrawUI(UIList list, int screenH, int from = 0)
    {
        for (int i = from; i < list.count; i++)
        {
            var e = list.items[i].element;
            var r = e.screenRect;
            // Screen rects are y-up; Raylib draws y-down.
            var dst = new Rectangle(r.X, screenH - r.Y - r.W, r.Z, r.W);
            switch (e)
            {
                case UIButton b:
                    DrawImage(b, dst, b.pressed ? 0.75f : 1f);
                    if (!string.IsNullOrEmpty(b.label))
                    {
                        int fs = b.ScaledFont(b.fontSize);
                        int tw = Text.Measure(b.label, fs);
                        Text.Draw(b.label, (int)(dst.X + (dst.Width - tw) / 2), (int)(dst.Y + (dst.Height - fs) / 2), fs, ToColor(b.labelColor));
                    }
                    break;
                case UIImage img:
                    DrawImage(img, dst, 1f);
                    break;
                case UILabel label:
                {
                    if (string.IsNullOrEmpty(label.text)) break;
                    int fs = label.ScaledFont(label.fontSize);
                    int tw = Text.Measure(label.text, fs);
                    float x = label.alignment switch
                    {
                        TextAlign.Center => dst.X + (dst.Width - tw) / 2,
                        TextAlign.Right => dst.X + dst.Width - tw,
                        _ => dst.X,
                    };
                    int ty = (int)(dst.Y + (dst.Height - fs) / 2);
                    if (label.outline.W > 0)
                    {
                        var rim = ToColor(new Vector4(label.outline.X, label.outline.Y, label.outline.Z, label.outline.W * label.color.W));
                        int rw = fs >= 28 ? 2 : 1;
                        for (int oy = -rw; oy <= rw; oy += rw)
                            for (int ox = -rw; ox <= rw; ox += rw)
                                if (ox != 0 || oy != 0) Text.Draw(label.text, (int)x + ox, ty + oy, fs, rim);
                    }
                    Text.Draw(label.text, (int)x, ty, fs, ToColor(label.color));
                    break;
                }
                case Joystick j:
                {
                    var c = j.center;
                    var centre = new Vector2(c.X, screenH - c.Y);
                    var k = j.knobPosition;
                    var knob = new Vector2(k.X, screenH - k.Y);
                    if (j.baseSprite != null) DrawSpriteRect(j.baseSprite, centre, j.screenRadius * 2f, j.baseColor);
                    else
                    {
                        Raylib.DrawCircleV(centre, j.screenRadius, ToColor(j.baseColor));
                        Raylib.DrawCircleLinesV(centre, j.screenRadius, ToColor(j.knobColor));
                    }
                    if (j.knobSprite != null) DrawSpriteRect(j.knobSprite, knob, j.screenRadius * 0.9f, j.knobColor);
                    else Raylib.DrawCircleV(knob, j.screenRadius * 0.45f, ToColor(j.knobColor));
                    break;
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A sprite centred on a screen point (y down), scaled to fit a square of <paramref name="side"/> pixels.</summary>
    private void DrawSpriteRect(Sprite s, Vector2 centre, float side, Vector4 color)
    {
        if (s.texture == null || s.width <= 0 || s.height <= 0) return;
        float scale = side / Math.Max(s.width, s.height);
        float w = s.width * scale, h = s.height * scale;
        var rt = new RlTexture { Id = Upload(s.texture), Width = s.texture.width, Height = s.texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(rt, new Rectangle(s.x, s.y, s.width, s.height), new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), Vector2.Zero, 0, ToColor(color));
    }

    private void DrawImage(UIImage img, Rectangle dst, float shade)
    {
        var col = img.color * new Vector4(shade, shade, shade, 1f);
        if (col.W <= 0f) return; // a faded-out picture (the dawn glow at noon, the stars by day) costs a full fill for nothing
        Texture2D tex = img.sprite?.texture ?? img.texture ?? img.material?.mainTexture;
        if (tex == null)
        {
            Raylib.DrawRectangleRec(dst, ToColor(col));
            return;
        }
        float sx, sy, sw, sh;
        if (img.sprite != null && img.sprite.texture == tex)
        {
            sx = img.sprite.x; sy = img.sprite.y; sw = img.sprite.width; sh = img.sprite.height;
        }
        else
        {
            sx = 0; sy = 0; sw = tex.width; sh = tex.height;
        }
        if (img.material != null)
        {
            // Scrolling and tiling: "_Offset" moves the picture, the "_MainTex" scale repeats it.
            tex.repeat = true;
            var off = img.material.GetVector("_Offset");
            var scale = img.material.mainTextureScale;
            sx += off.X * tex.width;
            sy -= off.Y * tex.height;
            sw *= scale.X;
            sh *= scale.Y;
            if (img.material.HasProperty("_BaseColor")) col *= img.material.GetColor("_BaseColor");
            if (col.W <= 0f) return;
        }
        if (sy == 0 && sh == tex.height && tex.height > 0)
        {
            // Rows of the picture with nothing in them blend to nothing: leave them out (a hill layer is
            // mostly empty sky above its ridge, and software GL pays for every pixel it covers).
            tex.ContentRows(out int top, out int bottom);
            if (bottom <= top) return;
            float k = dst.Height / tex.height;
            dst = new Rectangle(dst.X, dst.Y + top * k, dst.Width, (bottom - top) * k);
            sy = top;
            sh = bottom - top;
        }
        uint id = Upload(tex);
        var rt = new RlTexture { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(rt, new Rectangle(sx, sy, sw, sh), dst, Vector2.Zero, 0, ToColor(col));
    }

    private uint Upload(Texture2D tex)
    {
        if (tex.gpuId != 0 && tex.gpuRepeat != tex.repeat)
        {
            Raylib.SetTextureWrap(new RlTexture { Id = tex.gpuId, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                tex.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            tex.gpuRepeat = tex.repeat;
        }
        if (tex.gpuId != 0 && tex.gpuVersion == tex.version) return tex.gpuId;
        var pic = tex.picture;
        fixed (uint* px = pic.Rgba)
        {
            if (tex.gpuId != 0)
            {
                var existing = new RlTexture { Id = tex.gpuId, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.UpdateTexture(existing, px);
            }
            else
            {
                var img = new Image { Data = px, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(t, TextureFilter.Point);
                Raylib.SetTextureWrap(t, tex.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                tex.gpuRepeat = tex.repeat;
                tex.gpuId = t.Id;
                _uploaded.Add(tex);
            }
        }
        tex.gpuVersion = tex.version;
        return tex.gpuId;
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
        if (_glow.Id != 0) Raylib.UnloadRenderTexture(_glow);
        if (_glowPixels != null) NativeMemory.Free(_glowPixels);
        if (_glowMask != null) NativeMemory.Free(_glowMask);
        _glowPixels = null;
        _glowMask = null;
        _glowCapacity = 0;
        TextMetrics.Measurer = null;
        Window.Attach(null);
        Raylib.CloseWindow();
        _open = false;
    }

    internal static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));
}

/// <summary>Text through Raylib's default font, encoded on the stack (the string overloads allocate per call).</summary>
internal static unsafe class Text
{
    private const int MaxBytes = 1024;

    public static int Measure(string text, int size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        byte* buf = stackalloc byte[MaxBytes + 1];
        Encode(text, buf);
        return Raylib.MeasureText((sbyte*)buf, size);
    }

    public static void Draw(string text, int x, int y, int size, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        byte* buf = stackalloc byte[MaxBytes + 1];
        Encode(text, buf);
        Raylib.DrawText((sbyte*)buf, x, y, size, color);
    }

    private static void Encode(string text, byte* buf)
    {
        var span = new Span<byte>(buf, MaxBytes);
        int n = System.Text.Encoding.UTF8.GetByteCount(text) <= MaxBytes
            ? System.Text.Encoding.UTF8.GetBytes(text, span)
            : System.Text.Encoding.UTF8.GetBytes(text.AsSpan(0, MaxBytes / 4), span); // overlong labels are cut
        buf[n] = 0;
    }
}

/// <summary>Sends the process's standard error to /dev/null for a while (Linux), for chatty native start-up code.</summary>
internal static class QuietStderr
{
    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int fd, int fd2);
    [DllImport("libc", EntryPoint = "open")] private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);

    public readonly struct Scope : IDisposable
    {
        private readonly int _saved;
        public Scope(int saved) => _saved = saved;
        public void Dispose()
        {
            if (_saved < 0) return;
            Dup2(_saved, 2);
            Close(_saved);
        }
    }

    public static Scope Begin()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("VARNELO_AUDIO_DEBUG") == "1") return new Scope(-1);
        try
        {
            int saved = Dup(2);
            if (saved < 0) return new Scope(-1);
            int nul = Open("/dev/null", 1);
            if (nul < 0) { Close(saved); return new Scope(-1); }
            Dup2(nul, 2);
            Close(nul);
            return new Scope(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Scope(-1);
        }
    }
}

/// <summary>Sound through Raylib: one Raylib sound per clip, aliases for copies.</summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly VoicePool<Sound> _voices = new(Create, s => Raylib.IsSoundPlaying(s));

    public bool available => true;

    private static Sound Create(AudioClip source, Sound first, bool shared)
    {
        if (shared) return Raylib.LoadSoundAlias(first);
        fixed (short* data = source.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(source.samples.Length / source.channels), // frames, despite the name
                SampleRate = (uint)source.sampleRate,
                SampleSize = 16,
                Channels = (uint)source.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Start(AudioClip clip, float volume)
    {
        if (clip.samples.Length == 0) return;
        var s = _voices.Acquire(clip);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Stop(AudioClip clip)
    {
        if (_voices.TryGet(clip, out var s)) Raylib.StopSound(s);
    }

    public void SetVolume(AudioClip clip, float volume)
    {
        if (_voices.TryGet(clip, out var s)) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsPlaying(AudioClip clip) => _voices.TryGet(clip, out var s) && Raylib.IsSoundPlaying(s);

    public void Release(AudioClip clip) => Stop(clip);

    private readonly List<Sound> _held = new();

    public void SetPaused(bool paused)
    {
        if (!paused)
        {
            foreach (var s in _held) Raylib.ResumeSound(s);
            _held.Clear();
            return;
        }
        foreach (var (s, _) in _voices.AllForRelease())
        {
            if (!Raylib.IsSoundPlaying(s)) continue;
            Raylib.PauseSound(s);
            _held.Add(s);
        }
    }

    public void Dispose()
    {
        foreach (var (s, shared) in _voices.AllForRelease())
        {
            if (shared) Raylib.UnloadSoundAlias(s);
            else Raylib.UnloadSound(s);
        }
        _voices.Clear();
    }
}

