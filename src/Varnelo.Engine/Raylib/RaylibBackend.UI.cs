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
}
