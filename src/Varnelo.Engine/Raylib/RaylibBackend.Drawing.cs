using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;
using Camera = Varnelo.Engine.Graphics.Camera;

namespace Varnelo.Engine.Backends;

// The frame: its stages, the background, the world pass, sprites.
public sealed unsafe partial class RaylibBackend
{
    /// <summary>Leave out what the background's opaque parts hide (off only to check that the picture is the same).</summary>
    public bool CullHiddenBackground { get; set; } = true;

    /// <summary>Draw the UI over the world (off only to check the world's own picture, the glow's included).</summary>
    public bool DrawOverlay { get; set; } = true;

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

        // Everything goes straight into the window; the glow copies it down to an eighth of the size on the GPU.
        long t = System.Diagnostics.Stopwatch.GetTimestamp(), drawStart = t;
        Raylib.BeginDrawing();
        // Software GL pays for every covered pixel: what the background's opaque bands hide is not drawn.
        if (!CullHiddenBackground || !CullBackground(_background, w, h)) DrawBackground(cam, w, h);
        _inBackground = true;
        DrawUI(_background, h, culled: CullHiddenBackground);
        _inBackground = false;
        Stage(ref FrameStats.backgroundTicks, ref t);
        if (cam != null) DrawWorld(scene, cam, w, h);
        Stage(ref FrameStats.worldTicks, ref t);
        if (glow)
        {
            DrawGlow(bloom, w, h);
            Stage(ref FrameStats.glowTicks, ref t);
        }
        if (DrawOverlay) DrawUI(_overlay, h);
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
        // Finished here too, so the pixel groups' figure holds their rasterisation and the sprites' does not.
        if (FrameStats.finishStages && GlNative.Finish != null) GlNative.Finish();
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
}
