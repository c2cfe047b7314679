using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Jobs;

namespace Varnelo.Engine.Instancing;

/// <summary>
/// Rasterises square pixel instances on the CPU into an RGBA layer (premultiplied alpha, row 0 at the
/// bottom like GL window coordinates), in parallel over row bands. Software GL pays a fixed cost per
/// primitive on one thread, so on such drivers filling the squares here and compositing one texture is
/// many times faster than any primitive path. A pixel is covered when its centre lies in
/// [x0, x1) × [y0, y1), which gives the image the point and quad paths draw except where a square's
/// edge falls exactly on a pixel centre (GL drivers snap and break such ties each their own way).
/// </summary>
public sealed unsafe class PixelRaster : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public short x0, x1, y0, y1;
        public uint color;
    }

    /// <summary>Most squares a flush fills by scanning per band; more are binned first.</summary>
    internal int ScanLimit = 16384;

    /// <summary>
    /// Draws and flushes of at most this many squares run on the calling thread: placing and filling
    /// that many takes less than waking workers, and a woken worker that loses its core to another
    /// process holds the frame until it gets one back.
    /// </summary>
    public int SerialBelow = 16384;

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The layer, Width × Height premultiplied RGBA8, row 0 at the bottom.</summary>
    public uint* Pixels { get; private set; }

    private Rect* _rects;
    // Per instance: first and last row band it touches (first > last when it covers nothing). Band
    // passes scan these four bytes instead of the whole rectangle.
    private uint* _bands;
    private int _rectCapacity;
    // Binning: per (chunk, band) counts turned into write offsets, then per band the instance numbers
    // in drawing order, so a band visits only the squares that touch it.
    private int* _binOffsets;
    private int _binCapacity;
    private int* _bandStart;
    private int _bandStartCapacity;
    private int* _list;
    private int _listCapacity;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height && Pixels != null) return;
        if (Pixels != null) NativeMemory.AlignedFree(Pixels);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = (uint*)NativeMemory.AlignedAlloc((nuint)Width * (nuint)Height * 4, 64);
        new Span<uint>(Pixels, Width * Height).Clear();
        DirtyFrom = DirtyTo = 0;
        _queued = _chunkCount = 0;
        if (_tiles != null) NativeMemory.Free(_tiles);
        _tiles = null;
        _tilesCapacity = 0;
        EnsureTiles();
    }

    /// <summary>Columns of a tile: the layer is composited only where a tile (a band's rows by this many columns) holds pixels.</summary>
    public const int TileWidth = 64;
    public int TilesX => (Width + TileWidth - 1) / TileWidth;
    /// <summary>Rows of a band (the last may have fewer) and the number of bands.</summary>
    public int BandRows => (Height + Math.Min(Height, JobSystem.ProcessorCount * 2) - 1) / Math.Min(Height, JobSystem.ProcessorCount * 2);
    public int BandCount => (Height + BandRows - 1) / BandRows;

    /// <summary>What the fill wrote into a tile since the last clear: columns [x0, x1), rows [y0, y1) of the layer; none when x1 is 0.</summary>
    public struct TileBounds
    {
        public ushort x0, x1, y0, y1;
        public readonly bool Used => x1 != 0;
    }

    // Per band, the bounds of each tile. A tile belongs to one band and a band to one fill thread.
    private TileBounds* _tiles;
    private int _tilesCapacity;

    /// <summary>Whether tile <paramref name="tile"/> of band <paramref name="band"/> holds pixels; every other tile is clear.</summary>
    public bool TileUsed(int band, int tile) => Bounds(band, tile).Used;

    /// <summary>The part of a tile that may hold pixels (compositing draws only that); outside it the tile is clear.</summary>
    public TileBounds Bounds(int band, int tile) => _tiles != null && (uint)band < (uint)BandCount && (uint)tile < (uint)TilesX ? _tiles[band * TilesX + tile] : default;

    private void EnsureTiles()
    {
        int n = BandCount * TilesX;
        if (_tiles != null && _tilesCapacity >= n) return;
        if (_tiles != null) NativeMemory.Free(_tiles);
        _tiles = (TileBounds*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(TileBounds));
        _tilesCapacity = n;
    }

    /// <summary>Rows [DirtyFrom, DirtyTo) may hold pixels; every row outside is clear.</summary>
    public int DirtyFrom { get; private set; }
    public int DirtyTo { get; private set; }

    /// <summary>The span the tiles of a band hold pixels in (their bounds' union); false when the band is clear.</summary>
    public bool BandBounds(int band, out TileBounds span)
    {
        span = default;
        if (_tiles == null || (uint)band >= (uint)BandCount) return false;
        int tilesX = TilesX;
        TileBounds* row = _tiles + (long)band * tilesX;
        for (int t = 0; t < tilesX; t++)
        {
            var k = row[t];
            if (!k.Used) continue;
            if (!span.Used) { span = k; continue; }
            if (k.x0 < span.x0) span.x0 = k.x0;
            if (k.x1 > span.x1) span.x1 = k.x1;
            if (k.y0 < span.y0) span.y0 = k.y0;
            if (k.y1 > span.y1) span.y1 = k.y1;
        }
        return span.Used;
    }

    /// <summary>Clears what the last frame drew: in each band, the span its tiles' bounds cover (a sky with no pixels costs nothing).</summary>
    public void Clear()
    {
        _queued = _chunkCount = 0;
        if (_tiles != null && DirtyTo > DirtyFrom)
        {
            for (int b = DirtyFrom / BandRows, last = Math.Min(BandCount - 1, (DirtyTo - 1) / BandRows); b <= last; b++)
            {
                if (!BandBounds(b, out var k)) continue;
                for (int y = k.y0; y < k.y1; y++) new Span<uint>(Pixels + (long)y * Width + k.x0, k.x1 - k.x0).Clear();
            }
            new Span<TileBounds>(_tiles, _tilesCapacity).Clear();
        }
        DirtyFrom = DirtyTo = 0;
    }

    private void MarkRows(int from, int to)
    {
        if (to <= from) return;
        if (DirtyTo <= DirtyFrom) { DirtyFrom = from; DirtyTo = to; return; }
        DirtyFrom = Math.Min(DirtyFrom, from);
        DirtyTo = Math.Max(DirtyTo, to);
    }

    private struct SetupJob : IJobParallelForBatch
    {
        public byte* o2w, color;
        public Rect* rects;
        public uint* bands;
        public Vector4 view, tint;
        public float side, halfW, halfH;
        public int width, height, bandRows, bandCount, chunkSize;
        public int* binCounts;

        // The job system may hand several chunks (or all, when it runs inline) to one call.
        public void Execute(int start, int count)
        {
            for (int c = start; c < start + count; c += chunkSize)
                Chunk(c, Math.Min(chunkSize, start + count - c));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Chunk(int start, int count)
        {
            int* counts = binCounts + (start / chunkSize) * bandCount;
            new Span<int>(counts, bandCount).Clear();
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
                int fb = y0 / bandRows, lb = (y1 - 1) / bandRows;
                bands[i] = (uint)fb | (uint)lb << 16;
                for (int b = fb; b <= lb; b++) counts[b]++;
                float a = Math.Clamp(c.W, 0f, 1f);
                uint R = (uint)(Math.Clamp(c.X, 0f, 1f) * a * 255f + 0.5f);
                uint G = (uint)(Math.Clamp(c.Y, 0f, 1f) * a * 255f + 0.5f);
                uint B = (uint)(Math.Clamp(c.Z, 0f, 1f) * a * 255f + 0.5f);
                uint A = (uint)(a * 255f + 0.5f);
                r.color = R | (G << 8) | (B << 16) | (A << 24);
            }
        }

        // First column whose centre is at or right of e (left edges inclusive), clamped to the viewport.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Edge(float e, int limit)
        {
            float v = MathF.Ceiling(e - 0.5f);
            return v <= 0 ? 0 : v >= limit ? limit : (int)v;
        }
    }

    // Fills one square's rows within a band.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Fill(in Rect r, int b0, int b1, uint* pixels, int width, TileBounds* tiles)
    {
        int y0 = Math.Max(r.y0, b0), y1 = Math.Min(r.y1, b1);
        if (y0 >= y1) return;
        for (int t = r.x0 / TileWidth, last = (r.x1 - 1) / TileWidth; t <= last; t++)
        {
            ref TileBounds k = ref tiles[t];
            int tx0 = Math.Max(r.x0, t * TileWidth), tx1 = Math.Min(r.x1, (t + 1) * TileWidth);
            if (!k.Used) { k.x0 = (ushort)tx0; k.x1 = (ushort)tx1; k.y0 = (ushort)y0; k.y1 = (ushort)y1; continue; }
            if (tx0 < k.x0) k.x0 = (ushort)tx0;
            if (tx1 > k.x1) k.x1 = (ushort)tx1;
            if (y0 < k.y0) k.y0 = (ushort)y0;
            if (y1 > k.y1) k.y1 = (ushort)y1;
        }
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Over(uint src, uint dst)
    {
        uint inv = 255 - (src >> 24);
        uint rb = ((dst & 0x00FF00FF) * inv + 0x00800080) >> 8 & 0x00FF00FF;
        uint ag = ((dst >> 8) & 0x00FF00FF) * inv + 0x00800080 & 0xFF00FF00;
        return src + (rb | ag);
    }

    // A band draws the squares of its list (binned instance numbers, in drawing order).
    private struct FillJob : IJobParallelFor
    {
        public Rect* rects;
        public int* list, bandStart;
        public int bandRows, firstBand, width, height, tilesX;
        public uint* pixels;
        public TileBounds* tiles;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute(int index)
        {
            int band = firstBand + index;
            int b0 = band * bandRows, b1 = Math.Min(height, b0 + bandRows);
            int k1 = bandStart[band + 1];
            TileBounds* tiles = this.tiles + (long)band * tilesX;
            for (int k = bandStart[band]; k < k1; k++) PixelRaster.Fill(rects[list[k]], b0, b1, pixels, width, tiles);
        }
    }

    // A band scans every square's band range and draws those that touch it, in drawing order: for a
    // small draw (a game group rarely holds more than a few thousand pixels) this saves binning's job
    // and serial pass, which cost more than the scan; big draws bin.
    private struct ScanFillJob : IJobParallelFor
    {
        public Rect* rects;
        public uint* bands;
        public int count, bandRows, firstBand, width, height, tilesX;
        public uint* pixels;
        public TileBounds* tiles;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute(int index)
        {
            int band = firstBand + index;
            int b0 = band * bandRows, b1 = Math.Min(height, b0 + bandRows);
            uint* bands = this.bands;
            TileBounds* tiles = this.tiles + (long)band * tilesX;
            for (int i = 0; i < count; i++)
            {
                uint bb = bands[i];
                if (band < (int)(bb & 0xFFFF) || band > (int)(bb >> 16)) continue;
                PixelRaster.Fill(rects[i], b0, b1, pixels, width, tiles);
            }
        }
    }

    // Each of the frame's chunks writes its squares' numbers into the band lists at its offsets.
    private struct ScatterJob : IJobParallelFor
    {
        public uint* bands;
        public int* binOffsets, list, chunkStart, chunkLength;
        public int bandCount;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute(int chunk)
        {
            int* off = binOffsets + chunk * bandCount;
            uint* bands = this.bands;
            int* list = this.list;
            int start = chunkStart[chunk], end = start + chunkLength[chunk];
            for (int i = start; i < end; i++)
            {
                uint bb = bands[i];
                int fb = (int)(bb & 0xFFFF), lb = (int)(bb >> 16);
                for (int b = fb; b <= lb; b++) list[off[b]++] = i;
            }
        }
    }

    private static void Ensure<T>(ref T* p, ref int capacity, long needed, long keep = 0) where T : unmanaged
    {
        if (needed <= capacity && p != null) return;
        int grown = (int)Math.Min(int.MaxValue, Math.Max(needed, (long)capacity * 2));
        var q = (T*)NativeMemory.Alloc((nuint)Math.Max(1, grown), (nuint)sizeof(T));
        if (p != null)
        {
            if (keep > 0) Buffer.MemoryCopy(p, q, (long)grown * sizeof(T), keep * sizeof(T));
            NativeMemory.Free(p);
        }
        p = q;
        capacity = grown;
    }

    // The frame's queued squares: their rectangles and bands at [0, _queued), in drawing order, cut into
    // chunks (a draw's setup batches) whose per-band counts sit in _binOffsets.
    private int _queued, _chunkCount, _chunkCapacity;
    private int* _chunkStart, _chunkLength;


    /// <summary>
    /// Queues <paramref name="count"/> instances whose packed matrices and colours start at the given
    /// addresses (the batch layout), as squares of <paramref name="sidePixels"/> screen pixels per unit of
    /// instance scale, over everything queued before. The squares are placed now (the source is not read
    /// again) and filled by <see cref="Flush"/>, so a frame's draws share one fill.
    /// </summary>
    public void Draw(byte* objectToWorld, byte* colors, int count, Vector2 center, Vector2 halfSize, float sidePixels, Vector4 tint)
    {
        if (count <= 0 || Pixels == null || halfSize.X <= 0 || halfSize.Y <= 0) return;
        if ((long)_queued + count > int.MaxValue) return;
        int bandCount = BandCount, bandRows = BandRows;
        int capacity = _rectCapacity;
        Ensure(ref _rects, ref capacity, (long)_queued + count, _queued);
        capacity = _rectCapacity;
        Ensure(ref _bands, ref capacity, (long)_queued + count, _queued);
        _rectCapacity = capacity;
        int chunkSize = count <= SerialBelow ? count : Math.Max(4096, count / (JobSystem.ProcessorCount * 4));
        int chunks = (count + chunkSize - 1) / chunkSize;
        int chunkCapacity = _chunkCapacity;
        Ensure(ref _chunkStart, ref chunkCapacity, _chunkCount + chunks, _chunkCount);
        chunkCapacity = _chunkCapacity;
        Ensure(ref _chunkLength, ref chunkCapacity, _chunkCount + chunks, _chunkCount);
        _chunkCapacity = chunkCapacity;
        Ensure(ref _binOffsets, ref _binCapacity, (long)(_chunkCount + chunks) * bandCount, (long)_chunkCount * bandCount);
        for (int c = 0; c < chunks; c++)
        {
            _chunkStart[_chunkCount + c] = _queued + c * chunkSize;
            _chunkLength[_chunkCount + c] = Math.Min(chunkSize, count - c * chunkSize);
        }
        var setup = new SetupJob
        {
            o2w = objectToWorld, color = colors, rects = _rects + _queued, bands = _bands + _queued, bandRows = bandRows,
            view = new Vector4(1f / halfSize.X, 1f / halfSize.Y, -center.X / halfSize.X, -center.Y / halfSize.Y),
            tint = tint, side = sidePixels, halfW = Width * 0.5f, halfH = Height * 0.5f, width = Width, height = Height,
            bandCount = bandCount, chunkSize = chunkSize, binCounts = _binOffsets + (long)_chunkCount * bandCount,
        };
        JobSystem.ParallelForBatch(ref setup, count, chunkSize);
        _queued += count;
        _chunkCount += chunks;
    }

    /// <summary>Fills every square queued since the last flush into the layer, in drawing order.</summary>
    public void Flush()
    {
        int total = _queued, chunks = _chunkCount;
        _queued = _chunkCount = 0;
        if (total == 0 || Pixels == null) return;
        int bandCount = BandCount, bandRows = BandRows;
        Ensure(ref _bandStart, ref _bandStartCapacity, bandCount + 1);
        EnsureTiles();

        // Bands no square touches are skipped, and the rows outside the ones touched stay clear.
        int firstBand = bandCount, lastBand = -1;
        for (int b = 0; b < bandCount; b++)
            for (int c = 0; c < chunks; c++)
                if (_binOffsets[c * bandCount + b] != 0)
                {
                    firstBand = Math.Min(firstBand, b);
                    lastBand = b;
                    break;
                }
        if (firstBand > lastBand) return;
        MarkRows(firstBand * bandRows, Math.Min(Height, (lastBand + 1) * bandRows));
        int used = lastBand - firstBand + 1;

        if (total <= SerialBelow)
        {
            // In drawing order, each square over every band it touches (a band's tiles are marked as it fills them).
            int tilesX = TilesX;
            for (int i = 0; i < total; i++)
            {
                uint bb = _bands[i];
                int fb = (int)(bb & 0xFFFF), lb = (int)(bb >> 16);
                if (fb > lb) continue;
                for (int b = fb; b <= lb; b++) Fill(_rects[i], b * bandRows, Math.Min(Height, (b + 1) * bandRows), Pixels, Width, _tiles + (long)b * tilesX);
            }
            return;
        }
        if (total <= ScanLimit)
        {
            var scan = new ScanFillJob { rects = _rects, bands = _bands, count = total, bandRows = bandRows, firstBand = firstBand, width = Width, height = Height, pixels = Pixels, tiles = _tiles, tilesX = TilesX };
            JobSystem.ParallelFor(ref scan, used, 1);
            return;
        }

        // Counts become write offsets: band-major, chunks in order, so every band's list keeps drawing order.
        long listed = 0;
        for (int b = 0; b < bandCount; b++)
        {
            _bandStart[b] = (int)listed;
            for (int c = 0; c < chunks; c++)
            {
                int* cell = _binOffsets + c * bandCount + b;
                int n = *cell;
                *cell = (int)listed;
                listed += n;
            }
        }
        _bandStart[bandCount] = (int)Math.Min(int.MaxValue, listed);
        if (listed > int.MaxValue) return;
        Ensure(ref _list, ref _listCapacity, listed);
        var scatter = new ScatterJob { bands = _bands, binOffsets = _binOffsets, list = _list, chunkStart = _chunkStart, chunkLength = _chunkLength, bandCount = bandCount };
        JobSystem.ParallelFor(ref scatter, chunks, 1);
        var fill = new FillJob { rects = _rects, list = _list, bandStart = _bandStart, bandRows = bandRows, firstBand = firstBand, width = Width, height = Height, pixels = Pixels, tiles = _tiles, tilesX = TilesX };
        JobSystem.ParallelFor(ref fill, used, 1);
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
        if (_binOffsets != null) NativeMemory.Free(_binOffsets);
        if (_bandStart != null) NativeMemory.Free(_bandStart);
        if (_list != null) NativeMemory.Free(_list);
        if (_chunkStart != null) NativeMemory.Free(_chunkStart);
        if (_chunkLength != null) NativeMemory.Free(_chunkLength);
        _binOffsets = _bandStart = _list = _chunkStart = _chunkLength = null;
        _binCapacity = _bandStartCapacity = _listCapacity = _chunkCapacity = 0;
        _queued = _chunkCount = 0;
        if (_tiles != null) NativeMemory.Free(_tiles);
        _tiles = null;
        _tilesCapacity = 0;
        Width = Height = 0;
    }
}
