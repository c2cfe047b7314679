using System.Numerics;
using Varnelo.Engine.Collections;

namespace Varnelo.Bench.Kernels;

/// <summary>
/// A crowd of breathing characters (100-pixel looks) set up for the movement kernel, as one driver
/// step sees them: records, lists, the look table and the render group. Owns all of it.
/// </summary>
internal sealed unsafe class MovementCrowd : IDisposable
{
    private const int Look = 30050;
    public readonly int Entities, Pixels;
    public readonly KernelBench.Records Records;
    public UpdateMotion Job;

    private readonly PixelData _pd;
    private NativeHashMap<int, PixelData> _maps;
    private NativeHashMap<uint, IntPtr> _ids;
    private NativeList<int> _lens, _offsets;
    private NativeList<IntPtr> _list;
    private readonly BRGRenderContainerAnim _container;

    /// <summary>As many whole characters as fit in <paramref name="pixels"/>.</summary>
    public MovementCrowd(int pixels)
    {
        _pd = KernelBench.MakeMap(10, 10, 1f, 2, 0);
        _maps = new NativeHashMap<int, PixelData>(4);
        _maps.Set(Look, _pd);
        _ids = new NativeHashMap<uint, IntPtr>(16);
        Entities = pixels / _pd.pixelCount;
        Pixels = Entities * _pd.pixelCount;
        _container = BRGRenderContainerAnim.InstanceAnim;
        int group = _container.RegisterAnim(new Data { knumInstance = Pixels });
        Records = new KernelBench.Records(Entities);
        _lens = new NativeList<int>(Entities);
        _offsets = new NativeList<int>(Entities);
        _list = new NativeList<IntPtr>(Entities);
        for (int e = 0; e < Entities; e++)
        {
            PackPixelData* r = Records.Make(e, (uint)e + 1, Look, _pd, new Vector3(e * 3 - 15000, 0, 0), MoveMethod.Role, e % 2 == 0 ? 1 : -1);
            r->renderQueueIndex = group;
            r->visIndex = e * _pd.pixelCount;
            r->curPixelIndex = _pd.pixelCount;
            r->curTime = e % 30;
            _ids.Set(r->ID, (IntPtr)r);
            _lens.Add(_pd.pixelCount);
            _offsets.Add(r->visIndex);
            _list.Add((IntPtr)r);
        }
        *BRGRendererContainer.VisibleCountPtr(_container.ContainerData, group) = Pixels;
        Job = new UpdateMotion
        {
            fallingIndex = -1, containerData = _container.ContainerData, typeIndex = group, lens = _lens, offsets = _offsets,
            updatingList = _list, pixelDatasMap = _maps, dicIntPtr = _ids,
        };
    }

    /// <summary>One step of every character's clock, as the driver advances it before the kernel runs.</summary>
    public void Tick()
    {
        for (int e = 0; e < Entities; e++) Records.Ptr[e].curTime++;
    }

    public void Dispose()
    {
        Records.Dispose();
        _lens.Dispose();
        _offsets.Dispose();
        _list.Dispose();
        _maps.Dispose();
        _ids.Dispose();
        KernelBench.FreeMap(_pd);
        _container.Dispose();
    }
}
