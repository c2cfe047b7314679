using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Jobs;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// Rasterises square pixel instances on the CPU into an RGBA layer (premultiplied alpha, row 0 at the
/// bottom like GL window coordinates), in parallel over row bands. Software GL pays a fixed cost per
/// primitive on one thread, so on such drivers filling the squares here and compositing one texture is
/// many times faster than any primitive path. Coverage follows GL's rule for points and quads: a
/// screen pixel is covered when its centre lies in [x0, x1) × [y0, y1).
/// </summary>
public sealed unsafe class PixelRaster : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public short x0, x1, y0, y1;
        public uint color;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The layer, Width × Height premultiplied RGBA8, row 0 at the bottom.</summary>
    public uint* Pixels { get; private set; }

    private Rect* _rects;
    // Per instance: first and last row band it touches (first > last when it covers nothing). Band
    // passes scan these four bytes instead of the whole rectangle.
    private uint* _bands;
    private int _rectCapacity;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height && Pixels != null) return;
        if (Pixels != null) NativeMemory.AlignedFree(Pixels);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = (uint*)NativeMemory.AlignedAlloc((nuint)Width * (nuint)Height * 4, 64);
        Clear();
    }

    public void Clear() => new Span<uint>(Pixels, Width * Height).Clear();

    private struct SetupJob : IJobParallelForBatch
    {
        public byte* o2w, color;
        public Rect* rects;
        public uint* bands;
        public Vector4 view, tint;
        public float side, halfW, halfH;
        public int width, height, bandRows;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute(int start, int count)
        {
            byte* o2w = this.o2w, color = this.color;
            Rect* rects = this.rects;
            uint* bands = this.bands;
            Vector4 view = this.view, tint = this.tint;
            float side = this.side, halfW = this.halfW, halfH = this.halfH;
            int width = this.width, height = this.height, bandRows = this.bandRows;
            for (int i = start; i < start + count; i++)
            {
                float* m = (float*)(o2w + (long)i * 48);
                Vector4 c = color != null ? *(Vector4*)(color + (long)i * 16) : Vector4.One;
                c *= tint;
                float s = MathF.Sqrt(m[0] * m[0] + m[1] * m[1]);
                ref Rect r = ref rects[i];
                bands[i] = 0x0000FFFF;
                if (s == 0 || c.W <= 0) continue;
                // Window position of the centre, then the square's edges; same size rule as the point shader.
                float cx = ((m[9] * view.X + view.Z) + 1f) * halfW;
                float cy = ((m[10] * view.Y + view.W) + 1f) * halfH;
                float h = MathF.Max(s * side, 1f) * 0.5f;
                int x0 = Edge(cx - h, width), x1 = Edge(cx + h, width);
                int y0 = Edge(cy - h, height), y1 = Edge(cy + h, height);
                if (x0 >= x1 || y0 >= y1) continue;
                r.x0 = (short)x0; r.x1 = (short)x1; r.y0 = (short)y0; r.y1 = (short)y1;
                bands[i] = (uint)(y0 / bandRows) | (uint)((y1 - 1) / bandRows) << 16;
                float a = Math.Clamp(c.W, 0f, 1f);
                uint R = (uint)(Math.Clamp(c.X, 0f, 1f) * a * 255f + 0.5f);
                uint G = (uint)(Math.Clamp(c.Y, 0f, 1f) * a * 255f + 0.5f);
                uint B = (uint)(Math.Clamp(c.Z, 0f, 1f) * a * 255f + 0.5f);
                uint A = (uint)(a * 255f + 0.5f);
                r.color = R | (G << 8) | (B << 16) | (A << 24);
            }
        }

        // First pixel whose centre is at or right of e, clamped to the viewport.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Edge(float e, int limit)
        {
            float v = MathF.Ceiling(e - 0.5f);
            return v <= 0 ? 0 : v >= limit ? limit : (int)v;
        }
    }

    private struct FillJob : IJobParallelFor
    {
        public Rect* rects;
        public uint* bands;
        public int count, bandRows, width, height;
        public uint* pixels;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute(int band)
        {
            Rect* rects = this.rects;
            uint* bands = this.bands, pixels = this.pixels;
            int count = this.count, width = this.width;
            int b0 = band * bandRows, b1 = Math.Min(height, b0 + bandRows);
            uint ub = (uint)band;
            for (int i = 0; i < count; i++)
            {
                uint bb = bands[i];
                if ((bb & 0xFFFF) > ub || (bb >> 16) < ub) continue;
                Rect r = rects[i];
                int y0 = Math.Max(r.y0, b0), y1 = Math.Min(r.y1, b1);
                int w = r.x1 - r.x0;
                if ((r.color >> 24) == 255)
                {
                    uint c = r.color;
                    for (int y = y0; y < y1; y++)
                    {
                        uint* p = pixels + (long)y * width + r.x0;
                        if (w <= 16) for (int x = 0; x < w; x++) p[x] = c;
                        else new Span<uint>(p, w).Fill(c);
                    }
                }
                else
                {
                    for (int y = y0; y < y1; y++)
                    {
                        uint* p = pixels + (long)y * width + r.x0;
                        for (int x = 0; x < w; x++) p[x] = Over(r.color, p[x]);
                    }
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Over(uint src, uint dst)
        {
            uint inv = 255 - (src >> 24);
            uint rb = ((dst & 0x00FF00FF) * inv + 0x00800080) >> 8 & 0x00FF00FF;
            uint ag = ((dst >> 8) & 0x00FF00FF) * inv + 0x00800080 & 0xFF00FF00;
            return src + (rb | ag);
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances whose packed matrices and colours start at the given
    /// addresses (the batch layout), as squares of <paramref name="sidePixels"/> screen pixels per unit of instance scale.
    /// </summary>
    public void Draw(byte* objectToWorld, byte* colors, int count, Vector2 center, Vector2 halfSize, float sidePixels, Vector4 tint)
    {
        if (count <= 0 || Pixels == null || halfSize.X <= 0 || halfSize.Y <= 0) return;
        if (count > _rectCapacity)
        {
            if (_rects != null) NativeMemory.Free(_rects);
            if (_bands != null) NativeMemory.Free(_bands);
            _rectCapacity = Math.Max(count, _rectCapacity * 2);
            _rects = (Rect*)NativeMemory.Alloc((nuint)_rectCapacity, (nuint)sizeof(Rect));
            _bands = (uint*)NativeMemory.Alloc((nuint)_rectCapacity, sizeof(uint));
        }
        int bandCount = Math.Min(Height, JobSystem.ProcessorCount * 2);
        int bandRows = (Height + bandCount - 1) / bandCount;
        var setup = new SetupJob
        {
            o2w = objectToWorld, color = colors, rects = _rects, bands = _bands, bandRows = bandRows,
            view = new Vector4(1f / halfSize.X, 1f / halfSize.Y, -center.X / halfSize.X, -center.Y / halfSize.Y),
            tint = tint, side = sidePixels, halfW = Width * 0.5f, halfH = Height * 0.5f, width = Width, height = Height,
        };
        JobSystem.ParallelForBatch(ref setup, count, Math.Max(4096, count / (JobSystem.ProcessorCount * 4)));
        var fill = new FillJob { rects = _rects, bands = _bands, count = count, bandRows = bandRows, width = Width, height = Height, pixels = Pixels };
        JobSystem.ParallelFor(ref fill, (Height + bandRows - 1) / bandRows, 1);
    }

    public void Dispose()
    {
        if (Pixels != null) NativeMemory.AlignedFree(Pixels);
        Pixels = null;
        if (_rects != null) NativeMemory.Free(_rects);
        _rects = null;
        if (_bands != null) NativeMemory.Free(_bands);
        _bands = null;
        _rectCapacity = 0;
        Width = Height = 0;
    }
}
