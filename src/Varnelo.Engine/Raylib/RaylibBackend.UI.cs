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

    // Per background element, the row ranges of the window it still paints: from _pieces[_pieceStart[i]], pairs [from, to).
    private int[] _pieceStart = new int[64], _pieceCount = new int[64];
    private Placed[] _placed = new Placed[64];
    private int[] _pieces = new int[128];
    private int _pieceUsed;
    // Rows hidden by the elements after the one being looked at: sorted, disjoint [from, to) pairs.
    private int[] _cover = new int[32], _coverNext = new int[32];
    private int _coverCount;

    /// <summary>
    /// Works out what of the background each element must paint, back to front: a full-width band of
    /// fully opaque rows (the sky, the solid foot of a hill layer, the ground strip) hides those rows of
    /// every element drawn before it. Software GL pays for every pixel it covers, so hidden rows are left
    /// out; the picture stays the same. True when the window is covered all over, so the camera's
    /// gradient under it need not be drawn.
    /// </summary>
    private bool CullBackground(UIList list, int w, int h)
    {
        int n = list.count;
        if (_pieceStart.Length < n)
        {
            _pieceStart = new int[n * 2];
            _pieceCount = new int[n * 2];
            _placed = new Placed[n * 2];
        }
        _pieceUsed = 0;
        _coverCount = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            var e = list.items[i].element;
            var r = e.screenRect;
            var dst = new Rectangle(r.X, h - r.Y - r.W, r.Z, r.W);
            Placed p = default;
            bool image = e is UIImage && e is not UIButton;
            if (image)
            {
                if (!Place((UIImage)e, dst, 1f, out p))
                {
                    _pieceStart[i] = _pieceUsed;
                    _pieceCount[i] = 0;
                    continue;
                }
                dst = p.Dst;
                _placed[i] = p;
            }
            // Off the window counts as hidden too (the moon below the horizon by day).
            AddPieces(i, Math.Max(0, (int)MathF.Floor(dst.Y)), Math.Min(h, (int)MathF.Ceiling(dst.Y + dst.Height)));
            if (image && OpaqueBand(p, w, out int top, out int bottom)) Cover(top, bottom);
        }
        return _coverCount == 1 && _cover[0] <= 0 && _cover[1] >= h;
    }

    /// <summary>Rows [a, b) less the covered rows, as the pieces of element <paramref name="i"/>.</summary>
    private void AddPieces(int i, int a, int b)
    {
        _pieceStart[i] = _pieceUsed;
        int from = a;
        for (int c = 0; c < _coverCount && from < b; c++)
        {
            int c0 = _cover[2 * c], c1 = _cover[2 * c + 1];
            if (c1 <= from) continue;
            if (c0 >= b) break;
            if (c0 > from) AddPiece(from, c0);
            from = Math.Max(from, c1);
        }
        if (from < b) AddPiece(from, b);
        _pieceCount[i] = (_pieceUsed - _pieceStart[i]) / 2;
    }

    private void AddPiece(int a, int b)
    {
        if (_pieceUsed + 2 > _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceUsed++] = a;
        _pieces[_pieceUsed++] = b;
    }

    /// <summary>Adds rows [a, b) to the covered rows, merging what touches.</summary>
    private void Cover(int a, int b)
    {
        if (b <= a) return;
        if (_cover.Length < 2 * _coverCount + 2)
        {
            Array.Resize(ref _cover, _cover.Length * 2);
            _coverNext = new int[_cover.Length];
        }
        int m = 0;
        bool placed = false;
        for (int c = 0; c < _coverCount; c++)
        {
            int c0 = _cover[2 * c], c1 = _cover[2 * c + 1];
            if (c1 < a)
            {
                _coverNext[m++] = c0;
                _coverNext[m++] = c1;
                continue;
            }
            if (c0 > b)
            {
                if (!placed)
                {
                    _coverNext[m++] = a;
                    _coverNext[m++] = b;
                    placed = true;
                }
                _coverNext[m++] = c0;
                _coverNext[m++] = c1;
                continue;
            }
            a = Math.Min(a, c0);
            b = Math.Max(b, c1);
        }
        if (!placed)
        {
            _coverNext[m++] = a;
            _coverNext[m++] = b;
        }
        (_cover, _coverNext) = (_coverNext, _cover);
        _coverCount = m / 2;
    }

    /// <summary>
    /// The window rows a placed picture paints fully opaque across the width, if any: it spans the window,
    /// its tint is opaque and the rows it shows there are opaque in every column.
    /// </summary>
    private static bool OpaqueBand(in Placed p, int w, out int top, out int bottom)
    {
        top = bottom = 0;
        if (p.Col.A != 255 || p.Dst.X > 0 || p.Dst.X + p.Dst.Width < w || p.Dst.Height <= 0) return false;
        float y0 = p.Dst.Y, y1 = p.Dst.Y + p.Dst.Height;
        if (p.Tex != null && !p.Tex.opaque)
        {
            // Only rows shown once (not repeated down the window) map straight onto it.
            if (p.Sy < 0 || p.Sy + p.Sh > p.Tex.height || p.Sh <= 0) return false;
            p.Tex.OpaqueRows(out int rt, out int rb);
            float r0 = Math.Max(rt, p.Sy), r1 = Math.Min(rb, p.Sy + p.Sh);
            if (r1 <= r0) return false;
            float k = p.Dst.Height / p.Sh;
            y0 = p.Dst.Y + (r0 - p.Sy) * k;
            y1 = p.Dst.Y + (r1 - p.Sy) * k;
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
                for (int k = 0; k < _pieceCount[i]; k++)
                {
                    int at = _pieceStart[i] + 2 * k;
                    DrawPlaced(_placed[i], _pieces[at], _pieces[at + 1]);
                }
                continue;
            }
            if (culled && _pieceCount[i] == 0) continue;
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
        if (Place(img, dst, shade, out var p)) DrawPlaced(p, float.NegativeInfinity, float.PositiveInfinity);
    }

    /// <summary>Where and how a picture is drawn over <paramref name="dst"/> (y down); false when it paints nothing.</summary>
    private static bool Place(UIImage img, Rectangle dst, float shade, out Placed p)
    {
        p = default;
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

    /// <summary>Draws the rows of a placed picture between <paramref name="clipTop"/> and <paramref name="clipBottom"/> (window rows, y down).</summary>
    private void DrawPlaced(in Placed p, float clipTop, float clipBottom)
    {
        var dst = p.Dst;
        float sy = p.Sy, sh = p.Sh;
        float y0 = Math.Max(dst.Y, clipTop), y1 = Math.Min(dst.Y + dst.Height, clipBottom);
        if (y1 <= y0) return;
        if (y0 > dst.Y || y1 < dst.Y + dst.Height)
        {
            // The same texels land on the same window rows: only the ends move.
            float k = sh / dst.Height;
            sy += (y0 - dst.Y) * k;
            sh = (y1 - y0) * k;
            dst = new Rectangle(dst.X, y0, dst.Width, y1 - y0);
        }
        if (p.Tex == null)
        {
            Raylib.DrawRectangleRec(dst, p.Col);
            return;
        }
        uint id = Upload(p.Tex);
        var rt = new RlTexture { Id = id, Width = p.Tex.width, Height = p.Tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.DrawTexturePro(rt, new Rectangle(p.Sx, sy, p.Sw, sh), dst, Vector2.Zero, 0, p.Col);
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
