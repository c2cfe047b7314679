using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Instancing;

namespace Varnelo.Engine.Backends;

// The glow, built at an eighth of the window. On a GPU nothing is read back to the CPU, so the GPU
// never waits for the frame mid-way; software GL must finish the frame so far for the copy anyway.
public sealed unsafe partial class RaylibBackend
{
    /// <summary>Side of the added pass's tiles in window pixels (smaller when GL's points cannot be this big).</summary>
    private const int GlowTileSide = 32;

    private sealed class GlowProgram
    {
        public uint Id;
        public int Color, Window, Side, Count, Base, InvWindow;
    }

    /// <summary>
    /// How many of the glow's passes run (copy-down, cut, add): fewer only for the frame bench, which
    /// times each pass in ordinary frames, where software GL's waits between passes land.
    /// </summary>
    internal int GlowPasses { get; set; } = 3;

    /// <summary>
    /// Make the cut cells on the CPU from the window rows they sample (software GL; see <see cref="CutCellsOnCpu"/>);
    /// off, GL copies and cuts them itself, as a GPU must. The frame bench checks the picture both ways.
    /// </summary>
    internal bool GlowCellsOnCpu { get; set; }

    private uint[] _glowRows, _glowCutCells;

    private RenderTexture2D _glowCells;
    private GlowProgram _glowCut, _glowAdd;
    private uint _glowVao;
    private int _glowSide;
    private bool _glowFailed;

    /// <summary>
    /// The glow: the window as drawn so far, shrunk to an eighth by GL's filtered copy (each glow cell
    /// the mean of four window pixels); less the threshold, so only bright things glow; then stretched
    /// back over the window (the filtered stretch softens it), tinted and added.
    /// Two passes and one small target: the cut is a blend into the copy (on software GL the CPU makes
    /// the cut cells instead), and the add is one point per window tile whose vertex stage drops the
    /// tiles no lit cell reaches, so its cost is the glowing area, not the window. Software GL pays for
    /// every pass (its threads start and finish each one) and for every pixel filled; a GPU pays mostly
    /// for switching targets. Both want few of each.
    /// </summary>
    private void DrawGlow(Bloom bloom, int w, int h)
    {
        if (!EnsureGlow(w, h)) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        int gw = _glowCells.Texture.Width, gh = _glowCells.Texture.Height;

        // Threshold in whole colour steps, as the picture stores them, so the cut is exact.
        int step = ToColor(new Vector4(Math.Clamp(bloom.threshold, 0f, 1f), 0, 0, 1)).R;
        if (GlowCellsOnCpu && GlNative.ReadPixels != null && GlNative.TexSubImage2D != null && GlNative.BindTexture != null)
        {
            CutCellsOnCpu(step, rw, rh, gw, gh);
            if (FrameStats.finishStages && GlNative.Finish != null)
            {
                GlNative.Finish();
                FrameStats.glowCutTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            }
            if (GlowPasses < 2) return;
        }
        else
        {
            // Window → cells, filtered; rows keep GL's order (row 0 at the bottom).
            GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, 0);
            GlNative.BindFramebuffer(GlNative.GL_DRAW_FRAMEBUFFER, _glowCells.Id);
            GlNative.BlitFramebuffer(0, 0, rw, rh, 0, 0, gw, gh, GlNative.GL_COLOR_BUFFER_BIT, GlNative.GL_LINEAR);
            GlNative.BindFramebuffer(GlNative.GL_FRAMEBUFFER, 0);
            if (GlowPasses < 2) return;
            CutCells(step, gw, gh, start);
        }
        if (GlowPasses < 3)
        {
            Rlgl.Viewport(0, 0, rw, rh);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            return;
        }

        float k = Math.Clamp(bloom.intensity, 0f, 4f) / Math.Max(0.05f, 1f - Math.Clamp(bloom.threshold, 0f, 1f));
        var c = ToColor(new Vector4(bloom.tint.X * k, bloom.tint.Y * k, bloom.tint.Z * k, 1f));
        var col = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
        int side = _glowSide;
        int across = (rw + side - 1) / side, up = (rh + side - 1) / side;
        // Tile rows start at the window's top edge, where software GL's own 64-pixel tiles start (a
        // tile then never straddles two of them); the view is widened to whole tiles below and right.
        int baseRow = rh - up * side;
        var window = stackalloc int[4] { rw, rh, across, up };
        var inv = new Vector2(1f / rw, 1f / rh);
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.EnableVertexArray(_glowVao);
        Rlgl.EnableShader(_glowAdd.Id);
        Rlgl.SetUniform(_glowAdd.Color, &col, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_glowAdd.Window, window, (int)ShaderUniformDataType.IVec2, 1);
        Rlgl.SetUniform(_glowAdd.Count, window + 2, (int)ShaderUniformDataType.IVec2, 1);
        Rlgl.SetUniform(_glowAdd.Side, &side, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_glowAdd.Base, &baseRow, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_glowAdd.InvWindow, &inv, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_glowCells.Texture.Id);
        // Cheap, and the size comes from the shader even if something else turned the state off.
        GlNative.Enable(GlNative.GL_PROGRAM_POINT_SIZE);
        Rlgl.Viewport(0, baseRow, across * side, up * side);
        GlNative.DrawArrays(GlNative.GL_POINTS, 0, across * up);
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>The cut on GL: the threshold taken off the copied cells by a reverse-subtract blend, in place.</summary>
    private void CutCells(int step, int gw, int gh, long start)
    {
        float th = step / 255f;
        var cut = new Vector4(th, th, th, 1f);
        // Colour: cells − threshold; alpha: 1. Changing the blend mode flushes Raylib's batch (which
        // unbinds programs and vertex arrays), so it goes before our bindings.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOne, GlOne, GlZero, GlFuncReverseSubtract, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableFramebuffer(_glowCells.Id);
        Rlgl.Viewport(0, 0, gw, gh);
        Rlgl.EnableVertexArray(_glowVao);
        Rlgl.EnableShader(_glowCut.Id);
        Rlgl.SetUniform(_glowCut.Color, &cut, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableFramebuffer();
        if (FrameStats.finishStages && GlNative.Finish != null)
        {
            GlNative.Finish();
            FrameStats.glowCutTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>
    /// The cells made on the CPU: each is the mean of the four window pixels at its centre (what GL's
    /// filtered copy takes), read two rows at a time, cut at the threshold and uploaded. On software GL
    /// the copy and the cut are each a pass on GL's threads that the add then waits for; reading the
    /// rows is one wait for the frame drawn so far (the copy made it too), and the rest is a few
    /// microseconds on this thread. On a GPU a read back stalls the whole pipeline, so there GL does both.
    /// </summary>
    private void CutCellsOnCpu(int step, int rw, int rh, int gw, int gh)
    {
        if (_glowRows == null || _glowRows.Length < rw * 2 * gh) _glowRows = new uint[rw * 2 * gh];
        if (_glowCutCells == null || _glowCutCells.Length < gw * gh) _glowCutCells = new uint[gw * gh];
        int pair = Math.Min(2, rh);
        GlNative.BindFramebuffer(GlNative.GL_READ_FRAMEBUFFER, 0);
        fixed (uint* rows = _glowRows)
        fixed (uint* cells = _glowCutCells)
        {
            for (int j = 0; j < gh; j++)
            {
                // Sample points as GL's filtered copy places them, rows counted from the bottom.
                float sy = (j + 0.5f) * rh / gh - 0.5f;
                int y0 = Math.Clamp((int)MathF.Floor(sy), 0, rh - pair);
                float fy = Math.Clamp(sy - y0, 0f, 1f);
                uint* r0 = rows + j * 2 * rw, r1 = r0 + (pair - 1) * rw;
                GlNative.ReadPixels(0, y0, rw, pair, GlNative.GL_BGRA, GlNative.GL_UNSIGNED_BYTE, r0);
                for (int i = 0; i < gw; i++)
                {
                    float sx = (i + 0.5f) * rw / gw - 0.5f;
                    int x0 = Math.Clamp((int)MathF.Floor(sx), 0, Math.Max(0, rw - 2)), x1 = Math.Min(x0 + 1, rw - 1);
                    float fx = Math.Clamp(sx - x0, 0f, 1f);
                    uint a = r0[x0], b = r0[x1], c = r1[x0], d = r1[x1];
                    uint cell = 0xFF000000u;
                    // BGRA words hold red at bit 16; the texture wants it in the low byte.
                    for (int to = 0, from = 16; to < 24; to += 8, from -= 8)
                    {
                        float bottom = ((a >> from) & 255) * (1 - fx) + ((b >> from) & 255) * fx;
                        float top = ((c >> from) & 255) * (1 - fx) + ((d >> from) & 255) * fx;
                        int v = (int)MathF.Round(bottom * (1 - fy) + top * fy) - step;
                        cell |= (uint)Math.Max(0, v) << to;
                    }
                    cells[j * gw + i] = cell;
                }
            }
            Rlgl.ActiveTextureSlot(0);
            GlNative.BindTexture(GlNative.GL_TEXTURE_2D, _glowCells.Texture.Id);
            GlNative.TexSubImage2D(GlNative.GL_TEXTURE_2D, 0, 0, 0, gw, gh, GlNative.GL_RGBA, GlNative.GL_UNSIGNED_BYTE, cells);
            GlNative.BindTexture(GlNative.GL_TEXTURE_2D, 0);
        }
    }

    private const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006, GlFuncReverseSubtract = 0x800B;

    /// <summary>The glow's programs and its small target (made again when the window's size changes); false when GL cannot give them.</summary>
    private bool EnsureGlow(int w, int h)
    {
        if (_glowFailed) return false;
        if (_glowAdd == null)
        {
            string dir = Path.Combine(Assets.Resources.root ?? "", "Shaders");
            _glowCut = LoadGlowProgram(dir, "GlowFill.vs", "GlowCut.fs");
            _glowAdd = LoadGlowProgram(dir, "GlowAdd.vs", "GlowAdd.fs");
            float* range = stackalloc float[2];
            GlNative.GetFloatv(GlNative.GL_POINT_SIZE_RANGE, range);
            _glowSide = GlowTileSide;
            while (_glowSide > 8 && range[1] < _glowSide) _glowSide /= 2;
            if (_glowCut == null || _glowAdd == null || range[1] < _glowSide)
            {
                Log.Error(_glowAdd == null || _glowCut == null
                    ? "glow: its shaders could not be loaded; the game runs without it"
                    : $"glow: GL points reach only {range[1]} pixels; the game runs without it");
                _glowFailed = true;
                return false;
            }
            _glowVao = Rlgl.LoadVertexArray(); // empty: the shaders make their vertices from the vertex number
        }
        int gw = Math.Max(1, w / 8), gh = Math.Max(1, h / 8);
        if (_glowCells.Id != 0 && _glowCells.Texture.Width == gw && _glowCells.Texture.Height == gh) return true;
        UnloadGlowTargets();
        _glowCells = Raylib.LoadRenderTexture(gw, gh);
        if (_glowCells.Id == 0)
        {
            Log.Error("glow: its render target could not be made; the game runs without it");
            UnloadGlowTargets();
            _glowFailed = true;
            return false;
        }
        // Sampled between texels when stretched; clamped, so no edge borrows from the opposite one.
        Raylib.SetTextureFilter(_glowCells.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_glowCells.Texture, TextureWrap.Clamp);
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
            Color = Raylib.GetShaderLocation(s, "uColor"),
            Window = Raylib.GetShaderLocation(s, "uWindow"),
            Side = Raylib.GetShaderLocation(s, "uSide"),
            Count = Raylib.GetShaderLocation(s, "uCount"),
            Base = Raylib.GetShaderLocation(s, "uBase"),
            InvWindow = Raylib.GetShaderLocation(s, "uInvWindow"),
        };
    }

    private void UnloadGlowTargets()
    {
        if (_glowCells.Id != 0) Raylib.UnloadRenderTexture(_glowCells);
        _glowCells = default;
    }

    private void UnloadGlow()
    {
        UnloadGlowTargets();
        foreach (var p in new[] { _glowCut, _glowAdd })
            if (p != null) Rlgl.UnloadShaderProgram(p.Id);
        _glowCut = _glowAdd = null;
        if (_glowVao != 0) Rlgl.UnloadVertexArray(_glowVao);
        _glowVao = 0;
    }
}
