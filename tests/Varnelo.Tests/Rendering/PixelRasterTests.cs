using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Instancing;

namespace Varnelo.Tests.Rendering;

/// <summary>The CPU raster path must give the picture the GL paths give: coverage, order, blending, clipping.</summary>
public unsafe class PixelRasterTests
{
    private const int W = 16, H = 12;

    private sealed class Scene : IDisposable
    {
        public readonly List<(float x, float y, float scale, Vector4 color)> Items = new();
        private byte* _o2w, _col;

        /// <summary>Draws the items (in two draws when <paramref name="split"/> says where), then fills them.</summary>
        public void Draw(PixelRaster r, float side = 1f, int split = -1)
        {
            int n = Items.Count;
            _o2w = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, n) * 48);
            _col = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, n) * 16);
            for (int i = 0; i < n; i++)
            {
                var (x, y, s, c) = Items[i];
                float* m = (float*)(_o2w + i * 48);
                m[0] = s; m[4] = s; m[8] = s; m[9] = x; m[10] = y;
                *(Vector4*)(_col + i * 16) = c;
            }
            // One world unit per screen pixel, world origin at the bottom-left corner of the layer.
            var half = new Vector2(r.Width / 2f, r.Height / 2f);
            if (split > 0 && split < n)
            {
                r.Draw(_o2w, _col, split, half, half, side, Vector4.One);
                r.Draw(_o2w + split * 48, _col + split * 16, n - split, half, half, side, Vector4.One);
            }
            else r.Draw(_o2w, _col, n, half, half, side, Vector4.One);
            r.Flush();
        }

        public void Dispose()
        {
            NativeMemory.Free(_o2w);
            NativeMemory.Free(_col);
        }
    }

    private static uint Rgba(int r, int g, int b, int a) => (uint)(r | g << 8 | b << 16 | a << 24);
    private static readonly Vector4 Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    private static List<(int x, int y)> Covered(PixelRaster r)
    {
        var list = new List<(int, int)>();
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                if (r.Pixels[y * r.Width + x] != 0) list.Add((x, y));
        return list;
    }

    [Theory]
    // centre x, y, side in pixels → covered columns [x0, x1) and rows [y0, y1)
    [InlineData(5f, 5f, 2f, 4, 6, 4, 6)]
    [InlineData(5.3f, 5.1f, 2f, 4, 6, 4, 6)]
    [InlineData(5.6f, 5.6f, 2f, 5, 7, 5, 7)]
    [InlineData(5.5f, 5.5f, 3f, 4, 7, 4, 7)]   // edges exactly on pixel centres: left/bottom in, right/top out
    [InlineData(0.5f, 0.5f, 4f, 0, 2, 0, 2)]   // clipped at the lower-left corner
    [InlineData(15.5f, 11.5f, 4f, 13, 16, 9, 12)] // clipped at the upper-right corner
    [InlineData(3f, 3f, 0.3f, 2, 3, 2, 3)]     // below one pixel: drawn as one pixel, like a GL point
    public void A_square_covers_the_pixels_whose_centres_it_contains(float x, float y, float side, int x0, int x1, int y0, int y1)
    {
        using var r = new PixelRaster();
        r.Resize(W, H);
        using var s = new Scene();
        s.Items.Add((x, y, side, Red));
        s.Draw(r);
        var expected = new List<(int, int)>();
        for (int yy = y0; yy < y1; yy++) for (int xx = x0; xx < x1; xx++) expected.Add((xx, yy));
        Assert.Equal(expected, Covered(r));
        Assert.Equal(Rgba(255, 0, 0, 255), r.Pixels[y0 * W + x0]);
    }

    [Fact]
    public void Hidden_offscreen_and_transparent_instances_draw_nothing()
    {
        using var r = new PixelRaster();
        r.Resize(W, H);
        using var s = new Scene();
        s.Items.Add((5, 5, 0, Red));                       // scale 0: a hidden pixel
        s.Items.Add((-20, 5, 2, Red));                     // left of the view
        s.Items.Add((5, 40, 2, Red));                      // above the view
        s.Items.Add((5, 5, 2, new Vector4(1, 0, 0, 0)));   // fully transparent
        s.Draw(r);
        Assert.Empty(Covered(r));
    }

    [Fact]
    public void Clearing_wipes_last_frames_pixels_and_tracks_the_rows_drawn()
    {
        using var r = new PixelRaster();
        r.Resize(200, 420); // tiles of 64 columns: 0..63, 64..127, 128..191, 192..199
        using (var top = new Scene())
        {
            top.Items.Add((3, 400, 4, Red));
            top.Items.Add((150, 401, 2, Blue));
            top.Draw(r);
        }
        Assert.InRange(r.DirtyFrom, 0, 398);
        Assert.InRange(r.DirtyTo, 402, 420);
        // Only the tiles that hold a square are composited, and only over their squares.
        int band = 400 / r.BandRows;
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, r.TilesX).Select(t => r.TileUsed(band, t)));
        // Bands are as many as the machine has workers (twice over), so a square may straddle two of them.
        Assert.Equal(BandsOf(r, 398, 402), Enumerable.Range(0, r.BandCount).Where(b => r.TileUsed(b, 0)));
        Assert.Equal((1, 5, 398, 402), UsedBounds(r, 0));
        Assert.Equal((149, 151, 400, 402), UsedBounds(r, 2));
        r.Clear();
        using (var bottom = new Scene())
        {
            bottom.Items.Add((3, 5, 2, Blue));
            bottom.Draw(r);
        }
        Assert.Equal(new List<(int, int)> { (2, 4), (3, 4), (2, 5), (3, 5) }, Covered(r));
        Assert.False(r.TileUsed(band, 0));
        Assert.False(r.TileUsed(band, 2));
        Assert.True(r.TileUsed(0, 0));
        Assert.True(r.DirtyFrom <= 4 && r.DirtyTo >= 6 && r.DirtyTo < 398, $"rows {r.DirtyFrom}..{r.DirtyTo}");
    }

    private static IEnumerable<int> BandsOf(PixelRaster r, int y0, int y1) =>
        Enumerable.Range(y0 / r.BandRows, (y1 - 1) / r.BandRows - y0 / r.BandRows + 1);

    /// <summary>What a tile column holds, over every band it is used in.</summary>
    private static (int, int, int, int) UsedBounds(PixelRaster r, int tile)
    {
        int x0 = int.MaxValue, x1 = 0, y0 = int.MaxValue, y1 = 0;
        for (int b = 0; b < r.BandCount; b++)
        {
            if (!r.TileUsed(b, tile)) continue;
            var k = r.Bounds(b, tile);
            (x0, x1, y0, y1) = (Math.Min(x0, k.x0), Math.Max(x1, k.x1), Math.Min(y0, k.y0), Math.Max(y1, k.y1));
        }
        return (x0, x1, y0, y1);
    }

    [Theory]
    [InlineData("serial", -1)]  // small frames fill on the calling thread
    [InlineData("scan", -1)]    // bands in parallel, each scanning every square
    [InlineData("binned", -1)]  // the binned fill big frames take
    [InlineData("serial", 4999)] // a frame of several draws fills them in one pass, in order
    [InlineData("scan", 4999)]
    [InlineData("binned", 5001)]
    public void Later_instances_win_and_translucent_ones_blend_over_earlier_ones(string fill, int split)
    {
        using var r = new PixelRaster();
        if (fill != "serial") r.SerialBelow = 0;
        if (fill == "binned") r.ScanLimit = 0;
        r.Resize(W, 420); // 30 bands of 14 rows: the big squares span the band edge at row 210
        using var s = new Scene();
        var green = new Vector4(0, 1, 0, 1);
        for (int i = 0; i < 5000; i++) s.Items.Add((4, 210, 6, i == 4999 ? green : i % 2 == 0 ? Red : Blue)); // and two chunks
        s.Items.Add((10, 200, 2, Red));
        s.Items.Add((10, 200, 2, new Vector4(0, 0, 1, 0.5f)));
        s.Draw(r, split: split);
        Assert.Equal(Rgba(0, 255, 0, 255), r.Pixels[208 * W + 2]);
        Assert.Equal(Rgba(0, 255, 0, 255), r.Pixels[212 * W + 6]);
        // Premultiplied: 0.5 blue over red = (0.5 red, 0, 0.5 blue, 1).
        uint p = r.Pixels[200 * W + 10];
        Assert.InRange((int)(p & 0xFF), 126, 129);
        Assert.InRange((int)(p >> 16 & 0xFF), 126, 129);
        Assert.Equal(255u, p >> 24);
    }
}
