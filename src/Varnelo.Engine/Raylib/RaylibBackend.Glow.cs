using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Instancing;
using RlTexture = Raylib_cs.Texture2D;

namespace Varnelo.Engine.Backends;

// The glow: its target, the bright-pixel pass and the blit.
public sealed unsafe partial class RaylibBackend
{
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
}
