using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;
using Varnelo.Tests.Rendering;

namespace Varnelo.Tests.Kernels;

/// <summary>
/// A small world for kernel tests: pixel maps, records with their own slot tables and live lists, the
/// ID map, and a render container with groups. Pixel maps follow the game's layout: cell = row × width
/// + column, pixelPos = (column, row, angle, speed).
/// </summary>
public sealed unsafe class KernelWorld : TestWorld
{
    public readonly RenderFixture Render;
    public NativeHashMap<int, PixelData> PixelMaps = new(8);
    public NativeHashMap<uint, IntPtr> Ids = new(16);
    private readonly List<IntPtr> _records = new();
    private readonly List<PixelData> _maps = new();
    private uint _nextId;

    // The render container is a world singleton, so it is made after the fresh world starts.
    public KernelWorld() : base("kernels") => Render = new RenderFixture();

    public PackContainerData Bundle => Render.Bundle;

    /// <summary>Registers a pixel map for <paramref name="pixelType"/>; '#' is an opaque pixel, rows listed top first.</summary>
    public PixelData AddPixelMap(int pixelType, string[] rowsTopFirst, float size = 1f, int speed = 2, float pixelSpeed = 2f, Vector3 showPos = default)
    {
        int h = rowsTopFirst.Length, w = rowsTopFirst[0].Length;
        var pd = new PixelData
        {
            speed = speed, size = size, width = w, height = h, showPos = showPos,
            map = new NativeList<int>(w * h), PosKeyValueDatas = new NativeList<KeyValueData>(w * h),
            pixelPos = new NativeList<Vector4>(w * h), pixelColor = new NativeList<Vector4>(w * h),
        };
        for (int row = 0; row < h; row++)
        for (int col = 0; col < w; col++)
        {
            int cell = row * w + col;
            if (rowsTopFirst[h - 1 - row][col] != '#') { pd.map.Add(-1); continue; }
            pd.map.Add(pd.pixelCount);
            pd.pixelPos.Add(new Vector4(col, row, 0, pixelSpeed));
            pd.PosKeyValueDatas.Add(new KeyValueData(pd.pixelCount, cell));
            pd.pixelColor.Add(new Vector4(1, 0.5f, 0.25f, 1));
            pd.pixelCount++;
        }
        PixelMaps.Set(pixelType, pd);
        _maps.Add(pd);
        return pd;
    }

    public PixelData AddFullMap(int pixelType, int width, int height, float size = 1f, int speed = 2, float pixelSpeed = 2f)
    {
        var rows = new string[height];
        for (int r = 0; r < height; r++) rows[r] = new string('#', width);
        return AddPixelMap(pixelType, rows, size, speed, pixelSpeed);
    }

    /// <summary>A live record of a look, with copies of the look's slot table and live list.</summary>
    public PackPixelData* AddRecord(int pixelType, Vector3 pos, int moveMethod = 0, int isPixelMap = 0, int hp = 1, float dirX = 1)
    {
        var rec = (PackPixelData*)NativeMemory.AllocZeroed((nuint)sizeof(PackPixelData));
        rec->ID = ++_nextId;
        rec->pixelType = pixelType;
        rec->pos.c0 = pos;
        rec->dir = new Vector2(dirX, 0);
        rec->moveMethod = moveMethod;
        rec->isPixelMap = isPixelMap;
        rec->hp = hp;
        rec->entityState = 1;
        rec->gridPtrs = new NativeList<int>(32);
        if (PixelMaps.TryGetValue(pixelType, out var pd))
        {
            rec->checkSize = pd.width;
            if (isPixelMap != 1 && pd.map.IsCreated)
            {
                rec->map = new NativeList<int>(Math.Max(1, pd.map.Length));
                rec->map.CopyFrom(pd.map.AsSpan());
                rec->PosKeyValueDatas = new NativeList<KeyValueData>(Math.Max(1, pd.PosKeyValueDatas.Length));
                rec->PosKeyValueDatas.CopyFrom(pd.PosKeyValueDatas.AsSpan());
            }
        }
        Ids.Set(rec->ID, (IntPtr)rec);
        _records.Add((IntPtr)rec);
        return rec;
    }

    /// <summary>
    /// Gives a record <paramref name="count"/> instances at the end of a group, as a birth leaves them:
    /// translation <paramref name="at"/>, temp record (n, pixel, …, hit points).
    /// </summary>
    public void Place(PackPixelData* rec, int group, int count, int pixelHp, Vector3 at = default)
    {
        var d = Bundle;
        int* vis = Render.Vis(group);
        rec->renderQueueIndex = group;
        rec->visIndex = *vis;
        rec->curPixelIndex = count;
        for (int i = 0; i < count; i++)
        {
            int n = *vis + i;
            BRGRendererContainer.SetMatrix(d, group, n, Matrix4x4.CreateTranslation(at));
            BRGRenderContainerAnim.SetAnimDataTemp(d, group, n, new Int2x4 { c0 = new Int2(n, i), c3 = new Int2(0, pixelHp) });
        }
        *vis += count;
    }

    public Int2x4 Temp(int group, int n) => BRGRenderContainerAnim.GetAnimDataTemp(Bundle, group, n);

    public NativeList<IntPtr> Handles(params IntPtr[] hs)
    {
        var l = new NativeList<IntPtr>(Math.Max(1, hs.Length));
        foreach (var h in hs) l.Add(h);
        _handleLists.Add(l);
        return l;
    }

    public NativeList<int> Ints(params int[] vs)
    {
        var l = new NativeList<int>(Math.Max(1, vs.Length));
        foreach (var v in vs) l.Add(v);
        _intLists.Add(l);
        return l;
    }

    private readonly List<NativeList<IntPtr>> _handleLists = new();
    private readonly List<NativeList<int>> _intLists = new();

    protected override void BeforeReset()
    {
        foreach (var p in _records)
        {
            var r = (PackPixelData*)p;
            r->map.Dispose();
            r->PosKeyValueDatas.Dispose();
            r->gridPtrs.Dispose();
            r->parentPos.Dispose();
            NativeMemory.Free(r);
        }
        foreach (var m in _maps)
        {
            m.map.Dispose();
            m.PosKeyValueDatas.Dispose();
            m.pixelPos.Dispose();
            m.pixelColor.Dispose();
        }
        foreach (var l in _handleLists) l.Dispose();
        foreach (var l in _intLists) l.Dispose();
        PixelMaps.Dispose();
        Ids.Dispose();
        Render.Dispose();
    }
}
