using Varnelo.Engine.Assets;
using Varnelo.Engine.Graphics;

namespace Varnelo.Bench.Rendering;

/// <summary>
/// The glow worked out on the CPU from a frame drawn without it, to hold the window's glow to: each
/// cell the mean of the four window pixels at its centre (GL's filtered copy to an eighth), less the
/// threshold, stretched back with bilinear filtering (clamped at the edges), tinted and added. GL's
/// filtering and rounding may differ by a colour step or two, never more.
/// </summary>
public static class GlowReference
{
    public const int Tolerance = 2;

    /// <summary>Pixels of <paramref name="on"/> further than the tolerance from the reference, and how many the glow changes at all.</summary>
    public static (int wrong, int lit, int worst) Compare(Picture off, Picture on, Bloom bloom)
    {
        int w = off.Width, h = off.Height;
        var added = Added(off, bloom);
        int wrong = 0, lit = 0, worst = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool changed = false;
                for (int ch = 0; ch < 3; ch++)
                {
                    int before = Channel(off, x, y, ch);
                    int want = Math.Min(255, before + (int)MathF.Round(added[(y * w + x) * 3 + ch]));
                    int got = Channel(on, x, y, ch);
                    changed |= want != before;
                    int d = Math.Abs(got - want);
                    worst = Math.Max(worst, d);
                    if (d > Tolerance) { wrong++; break; }
                }
                if (changed) lit++;
            }
        return (wrong, lit, worst);
    }

    /// <summary>
    /// The window's share (0..1) in 32-pixel tiles, rows aligned with the top as the glow lays them, by
    /// the largest step the glow adds in them: none (the tile is not drawn), under half a step (drawn,
    /// changes nothing), 1, 2 to 8, more. Says what skipping faint tiles could save.
    /// </summary>
    public static double[] TilesByLargestAddition(Picture off, Bloom bloom)
    {
        const int Side = 32;
        int w = off.Width, h = off.Height, up = (h + Side - 1) / Side, baseRow = h - up * Side;
        var added = Added(off, bloom);
        var share = new double[5];
        for (int y0 = baseRow; y0 < h; y0 += Side)
            for (int x0 = 0; x0 < w; x0 += Side)
            {
                float most = 0;
                int ya = Math.Max(0, y0), yb = Math.Min(h, y0 + Side), xb = Math.Min(w, x0 + Side);
                for (int y = ya; y < yb; y++)
                    for (int i = (y * w + x0) * 3; i < (y * w + xb) * 3; i++) most = Math.Max(most, added[i]);
                int steps = (int)MathF.Round(most);
                share[most <= 0 ? 0 : steps == 0 ? 1 : steps == 1 ? 2 : steps <= 8 ? 3 : 4] += (yb - ya) * (xb - x0) / (double)(w * h);
            }
        return share;
    }

    /// <summary>What the glow adds to each pixel and channel (rows from the bottom, unrounded).</summary>
    public static float[] Added(Picture off, Bloom bloom)
    {
        int w = off.Width, h = off.Height, gw = Math.Max(1, w / 8), gh = Math.Max(1, h / 8);
        int step = Byte(Math.Clamp(bloom.threshold, 0f, 1f));
        float k = Math.Clamp(bloom.intensity, 0f, 4f) / Math.Max(0.05f, 1f - Math.Clamp(bloom.threshold, 0f, 1f));
        var col = new[] { Byte(bloom.tint.X * k) / 255f, Byte(bloom.tint.Y * k) / 255f, Byte(bloom.tint.Z * k) / 255f };
        var cells = Cells(off);
        for (int i = 0; i < cells.Length; i++) cells[i] = Math.Max(0, cells[i] - step);
        var added = new float[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) * gw / w - 0.5f, v = (y + 0.5f) * gh / h - 0.5f;
                for (int ch = 0; ch < 3; ch++)
                    added[(y * w + x) * 3 + ch] = Bilinear(u, v, gw, gh, (i, j) => cells[(j * gw + i) * 3 + ch]) * col[ch];
            }
        return added;
    }

    /// <summary>The frame at an eighth, in colour steps, rows counted from the bottom as GL does; the copy samples between the window's pixels.</summary>
    private static float[] Cells(Picture off)
    {
        int w = off.Width, h = off.Height, gw = Math.Max(1, w / 8), gh = Math.Max(1, h / 8);
        var cells = new float[gw * gh * 3];
        for (int j = 0; j < gh; j++)
            for (int i = 0; i < gw; i++)
            {
                float sx = (i + 0.5f) * w / gw - 0.5f, sy = (j + 0.5f) * h / gh - 0.5f;
                for (int ch = 0; ch < 3; ch++)
                    cells[(j * gw + i) * 3 + ch] = MathF.Round(Bilinear(sx, sy, w, h, (x, y) => Channel(off, x, y, ch)));
            }
        return cells;
    }

    private static int Byte(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Channel at (x, y) with y counted from the bottom row.</summary>
    private static int Channel(Picture p, int x, int y, int ch) => (int)((p.Rgba[(p.Height - 1 - y) * p.Width + x] >> (8 * ch)) & 0xFF);

    private static float Bilinear(float u, float v, int w, int h, Func<int, int, float> at)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        float top = at(xa, yb) * (1 - fx) + at(xb, yb) * fx, bottom = at(xa, ya) * (1 - fx) + at(xb, ya) * fx;
        return bottom * (1 - fy) + top * fy;
    }
}
