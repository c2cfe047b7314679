using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Varnelo.Bench.Kernels;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;
using Varnelo.Engine.Jobs;

namespace Varnelo.Bench.Micro;

/// <summary>
/// One movement step of a night's worth of breathing characters (100-pixel looks), on one core and
/// through the job system, against copying the bytes the step touches (the memory bound).
/// </summary>
// Many invocations per iteration: the harness's own few bytes per iteration must not read as the step's.
[InvocationCount(256)]
public unsafe class Movement
{
    private const int Look = 30050;
    [Params(64_000)] public int Pixels;

    private PixelData _pd;
    private NativeHashMap<int, PixelData> _maps;
    private NativeHashMap<uint, IntPtr> _ids;
    private NativeList<int> _lens, _offsets;
    private NativeList<IntPtr> _list;
    private KernelBench.Records _recs;
    private UpdateMotion _job;
    private IInstancingBackend _previous;
    private int _entities;
    private byte* _src, _dst;
    private long _bytes;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        World.Reset();
        _previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend());
        _pd = KernelBench.MakeMap(10, 10, 1f, 2, 0);
        _maps = new NativeHashMap<int, PixelData>(4);
        _maps.Set(Look, _pd);
        _ids = new NativeHashMap<uint, IntPtr>(16);
        _entities = Pixels / _pd.pixelCount;
        int pixels = _entities * _pd.pixelCount;
        var container = BRGRenderContainerAnim.InstanceAnim;
        int group = container.RegisterAnim(new Data { knumInstance = pixels });
        _recs = new KernelBench.Records(_entities);
        _lens = new NativeList<int>(_entities);
        _offsets = new NativeList<int>(_entities);
        _list = new NativeList<IntPtr>(_entities);
        for (int e = 0; e < _entities; e++)
        {
            PackPixelData* r = _recs.Make(e, (uint)e + 1, Look, _pd, new Vector3(e * 3 - 15000, 0, 0), MoveMethod.Role, e % 2 == 0 ? 1 : -1);
            r->renderQueueIndex = group;
            r->visIndex = e * _pd.pixelCount;
            r->curPixelIndex = _pd.pixelCount;
            r->curTime = e % 30;
            _ids.Set(r->ID, (IntPtr)r);
            _lens.Add(_pd.pixelCount);
            _offsets.Add(r->visIndex);
            _list.Add((IntPtr)r);
        }
        *BRGRendererContainer.VisibleCountPtr(container.ContainerData, group) = pixels;
        _job = new UpdateMotion
        {
            fallingIndex = -1, containerData = container.ContainerData, typeIndex = group, lens = _lens, offsets = _offsets,
            updatingList = _list, pixelDatasMap = _maps, dicIntPtr = _ids,
        };
        Pixels = pixels;
        _bytes = (long)pixels * KernelBench.BytesPerPixel / 2;
        _src = (byte*)NativeMemory.Alloc((nuint)_bytes);
        _dst = (byte*)NativeMemory.Alloc((nuint)_bytes);
        new Span<byte>(_src, (int)_bytes).Fill(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NativeMemory.Free(_src);
        NativeMemory.Free(_dst);
        _recs.Dispose();
        _lens.Dispose();
        _offsets.Dispose();
        _list.Dispose();
        _maps.Dispose();
        _ids.Dispose();
        KernelBench.FreeMap(_pd);
        World.Reset();
        InstancingDevice.Use(_previous);
    }

    private void Tick()
    {
        for (int e = 0; e < _entities; e++) _recs.Ptr[e].curTime++;
    }

    [Benchmark]
    public void OneCore()
    {
        Tick();
        _job.Execute(0, Pixels);
    }

    [Benchmark]
    public void Jobs()
    {
        Tick();
        JobSystem.ParallelForBatch(ref _job, Pixels, 4096);
    }

    [Benchmark(Baseline = true)]
    public void CopyTouchedBytes() => Buffer.MemoryCopy(_src, _dst, _bytes, _bytes);
}
