using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;

namespace Varnelo;

/// <summary>
/// The sky pictures made rather than drawn: the horizon glow of dawn and dusk (a white ramp the
/// painter tints), the night's stars and the veil of rain. All come from fixed values, so every run
/// shows the same sky.
/// </summary>
public static class SkyPictures
{
    public const int StarsWidth = 320, StarsHeight = 90;
    public const int GlowHeight = 24;
    public const int RainSize = 64;

    /// <summary>White with alpha rising towards the bottom in hard steps, like the banded sky picture.</summary>
    public static Texture2D Glow()
    {
        var pic = new Picture(1, GlowHeight);
        for (int row = 0; row < GlowHeight; row++)
        {
            // Row 0 is the top: clear, then five steps to opaque by about the height of the far ridges,
            // since only the sky above them shows.
            int band = Math.Min(5, row * 6 / 13);
            byte a = (byte)(band * 255 / 5);
            pic.Rgba[row] = Picture.Pack(255, 255, 255, a);
        }
        return new Texture2D(pic, "sky glow");
    }

    /// <summary>Single-pixel stars in the palette's white, ice and yellow; a few bright ones get a cross.</summary>
    public static Texture2D Stars(uint seed = 0x5EED5u)
    {
        var pic = new Picture(StarsWidth, StarsHeight);
        var rng = new XorShift(seed);
        uint white = Picture.Pack(0xff, 0xff, 0xff, 0xff);
        uint ice = Picture.Pack(0xcb, 0xdb, 0xfc, 0xd0);
        uint yellow = Picture.Pack(0xfb, 0xf2, 0x36, 0xc0);
        uint faint = Picture.Pack(0xcb, 0xdb, 0xfc, 0x70);
        for (int i = 0; i < 70; i++)
        {
            int x = (int)(rng.NextState() % StarsWidth);
            // Fewer stars near the horizon, where the glow and the hills are.
            uint r = rng.NextState() % 1000;
            int y = (int)(r * r / 1000 * StarsHeight / 1000);
            uint kind = rng.NextState() % 10;
            uint c = kind < 5 ? faint : kind < 8 ? ice : kind < 9 ? yellow : white;
            Set(pic, x, y, c);
            if (kind == 9 && y > 0 && y < StarsHeight - 1)
            {
                Set(pic, x - 1, y, faint); Set(pic, x + 1, y, faint);
                Set(pic, x, y - 1, faint); Set(pic, x, y + 1, faint);
            }
        }
        return new Texture2D(pic, "stars");
    }

    /// <summary>
    /// Rain streaks on a clear tile that repeats both ways: short slanting strokes in the palette's ice
    /// and white, a brighter head at the bottom of each, scattered so the tiling does not show.
    /// </summary>
    public static Texture2D Rain(uint seed = 0x2A1Bu)
    {
        var pic = new Picture(RainSize, RainSize);
        var rng = new XorShift(seed);
        uint body = Picture.Pack(0xcb, 0xdb, 0xfc, 0x60);
        uint head = Picture.Pack(0xff, 0xff, 0xff, 0xa0);
        for (int i = 0; i < 34; i++)
        {
            int x = (int)(rng.NextState() % RainSize), y = (int)(rng.NextState() % RainSize);
            int length = 3 + (int)(rng.NextState() % 4);
            // Row 0 is the top; each stroke leans one pixel left every third row, as wind-driven rain.
            for (int k = 0; k < length; k++) SetWrapped(pic, x - (y + k) / 3 + y / 3, y + k, k == length - 1 ? head : body);
        }
        return new Texture2D(pic, "rain");
    }

    private static void SetWrapped(Picture p, int x, int y, uint c)
    {
        x = (x % p.Width + p.Width) % p.Width;
        y = (y % p.Height + p.Height) % p.Height;
        p.Rgba[y * p.Width + x] = c;
    }

    private static void Set(Picture p, int x, int y, uint c)
    {
        x = (x % p.Width + p.Width) % p.Width;
        if ((uint)y < (uint)p.Height) p.Rgba[y * p.Width + x] = c;
    }
}
