using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.UI;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Varnelo.Engine.Graphics.Texture2D;

namespace Varnelo.Engine.Backends;

// Interface lists: images, labels and sprite rectangles, and texture upload.
public sealed unsafe partial class RaylibBackend
{
    /// <summary>Where an interface picture lands: its texture (null: a flat rectangle), source rectangle in texels, window rectangle (y down) and tint.</summary>
    private struct Placed
    {
        public Texture2D Tex;
        public float Sx, Sy, Sw, Sh;
        public Rectangle Dst;
        public Color Col;
    }

    /// <summary>Width in window pixels of the columns the background is culled in.</summary>
    private const int CullStrip = 32;
    /// <summary>Most hidden row ranges kept per column strip; more are dropped, which only draws more.</summary>
    private const int MaxCover = 8;

    // Per background element, the window rectangles it still paints: 4 ints each (x0, x1, y0, y1) from _rects[_rectStart[i]].
    private int[] _rectStart = new int[64], _rectCount = new int[64];
    private Placed[] _placed = new Placed[64];
    /// <summary>Drawing the background list: its fill is counted and its pictures sit on whole pixels.</summary>
    private bool _inBackground;
    private int[] _rects = new int[256];
    private int _rectUsed;
    // Per column strip, the rows hidden by the elements after the one being looked at: sorted, disjoint [from, to) pairs.
    private int[] _cover = new int[64 * MaxCover * 2], _coverCount = new int[64];
    private readonly int[] _merged = new int[MaxCover * 2 + 2];
    private int[] _rowPieces = new int[MaxCover * 2 + 2], _lastPieces = new int[MaxCover * 2 + 2];

    /// <summary>
    /// Works out what of the background each element must paint, back to front, in strips of columns: an
    /// element's fully opaque rows across a strip (the sky, a hill layer below its ridge, the ground strip)
    /// hide those rows of the strip from every element drawn before it. Software GL pays for every pixel
    /// it covers, so hidden parts are left out; the picture stays the same. True when the window is
    /// covered all over, so the camera's gradient under it need not be drawn.
    /// </summary>
    private bool CullBackground(UIList list, int w, int h)
    {
        int n = list.count, strips = (w + CullStrip - 1) / CullStrip;
        if (_rectStart.Length < n)
        {
            _rectStart = new int[n * 2];
            _rectCount = new int[n * 2];
            _placed = new Placed[n * 2];
        }
        if (_coverCount.Length < strips)
        {
            _coverCount = new int[strips * 2];
            _cover = new int[strips * 2 * MaxCover * 2];
        }
        Array.Clear(_coverCount, 0, strips);
        _rectUsed = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            var e = list.items[i].element;
            var r = e.screenRect;
            var dst = new Rectangle(r.X, h - r.Y - r.W, r.Z, r.W);
            _rectStart[i] = _rectUsed;
            _rectCount[i] = 0;
            Placed p = default;
            bool image = e is UIImage && e is not UIButton;
            if (image)
            {
                if (!Place((UIImage)e, dst, 1f, true, out p)) continue;
                dst = p.Dst;
                _placed[i] = p;
            }
            // Off the window counts as hidden too (the moon below the horizon by day).
            int xa = Math.Max(0, (int)MathF.Floor(dst.X)), xb = Math.Min(w, (int)MathF.Ceiling(dst.X + dst.Width));
            int ya = Math.Max(0, (int)MathF.Floor(dst.Y)), yb = Math.Min(h, (int)MathF.Ceiling(dst.Y + dst.Height));
            if (xb <= xa || yb <= ya) continue;
            int lastCount = -1, lastFirst = 0;
            for (int s = xa / CullStrip; s * CullStrip < xb; s++)
            {
                int s0 = s * CullStrip, s1 = Math.Min(w, s0 + CullStrip);
                int x0 = Math.Max(xa, s0), x1 = Math.Min(xb, s1);
                int count = VisibleRows(s, ya, yb);
                // A strip that shows the same rows as the one before widens its rectangles (fewer draws).
                if (count == lastCount && _rowPieces.AsSpan(0, 2 * count).SequenceEqual(_lastPieces.AsSpan(0, 2 * count)))
                {
                    for (int k = 0; k < count; k++) _rects[lastFirst + 4 * k + 1] = x1;
                }
                else
                {
                    lastFirst = _rectUsed;
                    for (int k = 0; k < count; k++) AddRect(x0, x1, _rowPieces[2 * k], _rowPieces[2 * k + 1]);
                    (_rowPieces, _lastPieces) = (_lastPieces, _rowPieces);
                    lastCount = count;
                }
                if (image && x0 == s0 && x1 == s1 && OpaqueRows(p, s0, s1, out int top, out int bottom)) Cover(s, top, bottom);
            }
            _rectCount[i] = (_rectUsed - _rectStart[i]) / 4;
        }
        for (int s = 0; s < strips; s++)
            if (_coverCount[s] != 1 || _cover[s * MaxCover * 2] > 0 || _cover[s * MaxCover * 2 + 1] < h) return false;
        return true;
    }

    /// <summary>Rows [a, b) of strip <paramref name="s"/> less its covered rows, into <see cref="_rowPieces"/>; the number of pieces.</summary>
    private int VisibleRows(int s, int a, int b)
    {
        int m = 0, from = a, at = s * MaxCover * 2;
        for (int c = 0; c < _coverCount[s] && from < b; c++)
        {
            int c0 = _cover[at + 2 * c], c1 = _cover[at + 2 * c + 1];
            if (c1 <= from) continue;
            if (c0 >= b) break;
            if (c0 > from)
            {
                _rowPieces[m++] = from;
                _rowPieces[m++] = c0;
            }
            from = Math.Max(from, c1);
        }
        if (from < b)
        {
            _rowPieces[m++] = from;
            _rowPieces[m++] = b;
        }
        return m / 2;
    }

    private void AddRect(int x0, int x1, int y0, int y1)
    {
        if (_rectUsed + 4 > _rects.Length) Array.Resize(ref _rects, _rects.Length * 2);
        _rects[_rectUsed++] = x0;
        _rects[_rectUsed++] = x1;
        _rects[_rectUsed++] = y0;
        _rects[_rectUsed++] = y1;
    }

    /// <summary>Adds rows [a, b) to strip <paramref name="s"/>'s covered rows, merging what touches (a strip that would need too many ranges keeps its old ones).</summary>
    private void Cover(int s, int a, int b)
    {
        if (b <= a) return;
        int at = s * MaxCover * 2, count = _coverCount[s], m = 0;
        bool placed = false;
        for (int c = 0; c < count; c++)
        {
            int c0 = _cover[at + 2 * c], c1 = _cover[at + 2 * c + 1];
            if (c1 < a || c0 > b)
            {
                if (c0 > b && !placed)
                {
                    _merged[m++] = a;
                    _merged[m++] = b;
                    placed = true;
                }
                _merged[m++] = c0;
                _merged[m++] = c1;
                continue;
            }
            a = Math.Min(a, c0);
            b = Math.Max(b, c1);
        }
        if (!placed)
        {
            _merged[m++] = a;
            _merged[m++] = b;
        }
        if (m > MaxCover * 2) return;
        Array.Copy(_merged, 0, _cover, at, m);
        _coverCount[s] = m / 2;
    }

    /// <summary>
    /// The window rows a placed picture paints fully opaque in window columns [x0, x1), if any: its tint
    /// is opaque and every texel those columns sample in those rows is opaque.
    /// </summary>
    private static bool OpaqueRows(in Placed p, int x0, int x1, out int top, out int bottom)
    {
        top = bottom = 0;
        if (p.Col.A != 255 || p.Dst.Height <= 0 || p.Dst.Width <= 0) return false;
        float y0 = p.Dst.Y, y1 = p.Dst.Y + p.Dst.Height;
        if (p.Tex != null && !p.Tex.opaque)
        {
            // Only rows shown once (not repeated down the window) map straight onto it.
            if (p.Sy < 0 || p.Sy + p.Sh > p.Tex.height || p.Sh <= 0) return false;
            // The texel columns the pixel centres of [x0, x1) sample.
            float k = p.Sw / p.Dst.Width;
            int c0 = (int)MathF.Floor(p.Sx + (x0 + 0.5f - p.Dst.X) * k), c1 = (int)MathF.Floor(p.Sx + (x1 - 0.5f - p.Dst.X) * k);
            p.Tex.OpaqueColumns(out var runTop, out var runBottom);
            int tw = p.Tex.width, rt = 0, rb = p.Tex.height;
            if (c1 - c0 + 1 >= tw && p.Tex.repeat) c1 = c0 + tw - 1;
            for (int c = c0; c <= c1 && rb > rt; c++)
            {
                int col = p.Tex.repeat ? ((c % tw) + tw) % tw : Math.Clamp(c, 0, tw - 1);
                rt = Math.Max(rt, runTop[col]);
                rb = Math.Min(rb, runBottom[col]);
            }
            float r0 = Math.Max(rt, p.Sy), r1 = Math.Min(rb, p.Sy + p.Sh);
            if (r1 <= r0) return false;
            float ky = p.Dst.Height / p.Sh;
            y0 = p.Dst.Y + (r0 - p.Sy) * ky;
            y1 = p.Dst.Y + (r1 - p.Sy) * ky;
        }
        top = (int)MathF.Ceiling(y0);
        bottom = (int)MathF.Floor(y1);
        return bottom > top;
    }

    /// <summary>Draws a list; the background only where <see cref="CullBackground"/> found it visible.</summary>
    private void DrawUI(UIList list, int screenH, bool culled = false)
    {
        for (int i = 0; i < list.count; i++)
        {
            var e = list.items[i].element;
            var r = e.screenRect;
            // Screen rects are y-up; Raylib draws y-down.
            var dst = new Rectangle(r.X, screenH - r.Y - r.W, r.Z, r.W);
            if (culled && e is UIImage && e is not UIButton)
            {
                for (int k = 0; k < _rectCount[i]; k++)
                {
                    int at = _rectStart[i] + 4 * k;
                    DrawPlaced(_placed[i], _rects[at], _rects[at + 1], _rects[at + 2], _rects[at + 3]);
                }
                continue;
            }
            if (culled && _rectCount[i] == 0) continue;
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
                    if (j.baseSprite != null) DrawSpriteRect(j.baseSprite, centre, j.screenRadius * 2f, j.shownBaseColor);
                    else
                    {
                        Raylib.DrawCircleV(centre, j.screenRadius, ToColor(j.shownBaseColor));
                        Raylib.DrawCircleLinesV(centre, j.screenRadius, ToColor(j.shownKnobColor));
                    }
                    if (j.knobSprite != null) DrawSpriteRect(j.knobSprite, knob, j.screenRadius * 0.9f, j.shownKnobColor);
                    else Raylib.DrawCircleV(knob, j.screenRadius * 0.45f, ToColor(j.shownKnobColor));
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
        if (Place(img, dst, shade, _inBackground, out var p)) DrawPlaced(p, float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity);
    }

    /// <summary>Where and how a picture is drawn over <paramref name="dst"/> (y down); false when it paints nothing.</summary>
    private static bool Place(UIImage img, Rectangle dst, float shade, bool wholePixels, out Placed p)
    {
        p = default;
        // A picture whose edge falls between pixels (a centred layer in a window of odd size) puts pixel
        // centres on its texel boundaries, where GL's rounding picks either texel: the culled pieces and
        // the whole picture could then disagree by a row. On whole pixels every centre is inside a texel.
        if (wholePixels) dst = new Rectangle(MathF.Round(dst.X), MathF.Round(dst.Y), dst.Width, dst.Height);
        var col = img.color * new Vector4(shade, shade, shade, 1f);
        if (col.W <= 0f) return false; // a faded-out picture (the dawn glow at noon, the stars by day) costs a full fill for nothing
        Texture2D tex = img.sprite?.texture ?? img.texture ?? img.material?.mainTexture;
        if (tex == null)
        {
            p.Dst = dst;
            p.Col = ToColor(col);
            return true;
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
            if (col.W <= 0f) return false;
        }
        if (sy == 0 && sh == tex.height && tex.height > 0)
        {
            // Rows of the picture with nothing in them blend to nothing: leave them out (a hill layer is
            // mostly empty sky above its ridge, and software GL pays for every pixel it covers).
            tex.ContentRows(out int top, out int bottom);
            if (bottom <= top) return false;
            float k = dst.Height / tex.height;
            dst = new Rectangle(dst.X, dst.Y + top * k, dst.Width, (bottom - top) * k);
            sy = top;
            sh = bottom - top;
        }
        p = new Placed { Tex = tex, Sx = sx, Sy = sy, Sw = sw, Sh = sh, Dst = dst, Col = ToColor(col) };
        return true;
    }

    /// <summary>Draws the part of a placed picture inside window columns [x0, x1) and rows [y0, y1) (y down).</summary>
    private void DrawPlaced(in Placed p, float x0, float x1, float y0, float y1)
    {
        var dst = p.Dst;
        float sx = p.Sx, sy = p.Sy, sw = p.Sw, sh = p.Sh;
        x0 = Math.Max(dst.X, x0);
        x1 = Math.Min(dst.X + dst.Width, x1);
        y0 = Math.Max(dst.Y, y0);
        y1 = Math.Min(dst.Y + dst.Height, y1);
        if (x1 <= x0 || y1 <= y0) return;
        // The same texels land on the same window pixels: only the ends move.
        if (x0 > dst.X || x1 < dst.X + dst.Width)
        {
            float k = sw / dst.Width;
            sx += (x0 - dst.X) * k;
            sw = (x1 - x0) * k;
        }
        if (y0 > dst.Y || y1 < dst.Y + dst.Height)
        {
            float k = sh / dst.Height;
            sy += (y0 - dst.Y) * k;
            sh = (y1 - y0) * k;
        }
        dst = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        if (_inBackground)
        {
            float cw = Math.Min(x1, width) - Math.Max(x0, 0), ch = Math.Min(y1, height) - Math.Max(y0, 0);
            if (cw > 0 && ch > 0) FrameStats.backgroundPixels += (long)(cw * ch);
        }
        if (p.Tex == null)
        {
            Raylib.DrawRectangleRec(dst, p.Col);
            return;
        }
        uint id = Upload(p.Tex);
        var rt = new RlTexture { Id = id, Width = p.Tex.width, Height = p.Tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(rt, new Rectangle(sx, sy, sw, sh), dst, Vector2.Zero, 0, p.Col);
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
}
