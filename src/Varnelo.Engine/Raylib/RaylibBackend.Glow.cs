using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Instancing;

namespace Varnelo.Engine.Backends;

// The glow, built on the GPU at an eighth of the window: nothing is read back to the CPU, so no GL
// waits for the frame mid-way (a stall on every GPU, a forced flush on software GL).
public sealed unsafe partial class RaylibBackend
{
    /// <summary>Glow cells per tile side: the added pass is culled tile by tile.</summary>
    private const int GlowTile = 4;

    private sealed class GlowProgram
    {
        public uint Id;
        public int Threshold, Tile, TileSize, Color, Lit;
    }

    private RenderTexture2D _glowSource, _glowLit, _glowTiles;
    private GlowProgram _glowCut, _glowMask, _glowAdd;
    private uint _glowVao;
    private bool _glowFailed;

    /// <summary>
    /// The glow: the window as drawn so far, shrunk to an eighth by GL's filtered copy (each glow pixel
    /// the mean of four window pixels); less the threshold, so only bright things glow; then stretched
    /// back over the window (the filtered stretch softens it), tinted and added. A tile mask of the lit
    /// parts lets the added pass skip the dark rest of the window in its vertex stage, so its cost is the
    /// glowing area, not the window.
    /// </summary>
    private void DrawGlow(Bloom bloom, int w, int h)
    {
        if (!EnsureGlow(w, h)) return;
        Rlgl.DrawRenderBatchActive();
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        int gw = _glowSource.Texture.Width, gh = _glowSource.Texture.Height;

        // Window → source, filtered; rows keep GL's order (row 0 at the bottom) in every target.
        GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, 0);
        GlNative.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, _glowSource.Id);
        GlNative.BlitFramebuffer(0, 0, rw, rh, 0, 0, gw, gh, GlNative.GL_COLOR_BUFFER_BIT, GlNative.GL_LINEAR);
        GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, 0);
        Rlgl.DisableColorBlend();
        Rlgl.EnableVertexArray(_glowVao);
        // Threshold in whole colour steps, as the picture stores them.
        int step = ToColor(new Vector4(Math.Clamp(bloom.threshold, 0f, 1f), 0, 0, 1)).R;
        float th = step / 255f;
        Pass(_glowLit, _glowCut, _glowSource.Texture.Id);
        Rlgl.SetUniform(_glowCut.Threshold, &th, (int)ShaderUniformDataType.Float, 1);
        Rlgl.DrawVertexArray(0, 6);
        Pass(_glowTiles, _glowMask, _glowSource.Texture.Id);
        int tile = GlowTile;
        Rlgl.SetUniform(_glowMask.Tile, &tile, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_glowMask.Threshold, &step, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.EnableColorBlend();

        float k = Math.Clamp(bloom.intensity, 0f, 4f) / Math.Max(0.05f, 1f - Math.Clamp(bloom.threshold, 0f, 1f));
        var c = ToColor(new Vector4(bloom.tint.X * k, bloom.tint.Y * k, bloom.tint.Z * k, 1f));
        var col = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
        var tileSize = new Vector2(GlowTile / (float)gw, GlowTile / (float)gh);
        // Changing the blend mode flushes Raylib's batch (which unbinds programs and vertex arrays), so it goes first.
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.EnableVertexArray(_glowVao);
        Rlgl.EnableShader(_glowAdd.Id);
        Rlgl.SetUniform(_glowAdd.Color, &col, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_glowAdd.TileSize, &tileSize, (int)ShaderUniformDataType.Vec2, 1);
        int unit = 1;
        Rlgl.SetUniform(_glowAdd.Lit, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_glowLit.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_glowTiles.Texture.Id);
        Rlgl.DrawVertexArray(0, _glowTiles.Texture.Width * _glowTiles.Texture.Height * 6);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }
    /// <summary>Draws into <paramref name="target"/> with <paramref name="p"/> reading <paramref name="source"/> (texture unit 0).</summary>
    private static void Pass(RenderTexture2D target, GlowProgram p, uint source)
    {
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        Rlgl.EnableShader(p.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(source);
    }

    /// <summary>The glow's programs and its three small targets (made again when the window's size changes); false when GL cannot give them.</summary>
    private bool EnsureGlow(int w, int h)
    {
        if (_glowFailed) return false;
        if (_glowAdd == null)
        {
            string dir = Path.Combine(Assets.Resources.root ?? "", "Shaders");
            _glowCut = LoadGlowProgram(dir, "GlowFill.vs", "GlowCut.fs");
            _glowMask = LoadGlowProgram(dir, "GlowFill.vs", "GlowTiles.fs");
            _glowAdd = LoadGlowProgram(dir, "GlowAdd.vs", "GlowAdd.fs");
            if (_glowCut == null || _glowMask == null || _glowAdd == null)
            {
                Log.Error("glow: its shaders could not be loaded; the game runs without it");
                _glowFailed = true;
                return false;
            }
            _glowVao = Rlgl.LoadVertexArray(); // empty: the shaders make their vertices from the vertex number
        }
        int gw = Math.Max(1, w / 8), gh = Math.Max(1, h / 8);
        int tw = (gw + GlowTile - 1) / GlowTile, th = (gh + GlowTile - 1) / GlowTile;
        if (_glowSource.Id != 0 && _glowSource.Texture.Width == gw && _glowSource.Texture.Height == gh) return true;
        UnloadGlowTargets();
        _glowSource = Raylib.LoadRenderTexture(gw, gh);
        _glowLit = Raylib.LoadRenderTexture(gw, gh);
        _glowTiles = Raylib.LoadRenderTexture(tw, th);
        if (_glowSource.Id == 0 || _glowLit.Id == 0 || _glowTiles.Id == 0)
        {
            Log.Error("glow: its render targets could not be made; the game runs without it");
            UnloadGlowTargets();
            _glowFailed = true;
            return false;
        }
        // Only the lit picture is sampled between texels; clamped, so no edge borrows from the opposite one.
        Raylib.SetTextureFilter(_glowLit.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_glowLit.Texture, TextureWrap.Clamp);
        return true;
    }

    private static GlowProgram LoadGlowProgram(string dir, string vs, string fs)
    {
        string vsPath = Path.Combine(dir, vs), fsPath = Path.Combine(dir, fs);
        if (!File.Exists(vsPath) || !File.Exists(fsPath)) return null;
        var s = Raylib.LoadShaderFromMemory(File.ReadAllText(vsPath), File.ReadAllText(fsPath));
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) return null;
        return new GlowProgram
        {
            Id = s.Id,
            Threshold = Raylib.GetShaderLocation(s, "uThreshold"),
            Tile = Raylib.GetShaderLocation(s, "uTile"),
            TileSize = Raylib.GetShaderLocation(s, "uTileSize"),
            Color = Raylib.GetShaderLocation(s, "uColor"),
            Lit = Raylib.GetShaderLocation(s, "uLit"),
        };
    }

    private void UnloadGlowTargets()
    {
        if (_glowSource.Id != 0) Raylib.UnloadRenderTexture(_glowSource);
        if (_glowLit.Id != 0) Raylib.UnloadRenderTexture(_glowLit);
        if (_glowTiles.Id != 0) Raylib.UnloadRenderTexture(_glowTiles);
        _glowSource = _glowLit = _glowTiles = default;
    }

    private void UnloadGlow()
    {
        UnloadGlowTargets();
        foreach (var p in new[] { _glowCut, _glowMask, _glowAdd })
            if (p != null) Rlgl.UnloadShaderProgram(p.Id);
        _glowCut = _glowMask = _glowAdd = null;
        if (_glowVao != 0) Rlgl.UnloadVertexArray(_glowVao);
        _glowVao = 0;
    }
}
