using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Varnelo.Bench.Kernels;
using Varnelo.Engine.App;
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
    [Params(64_000)] public int Pixels;

    private MovementCrowd _crowd;
    private IInstancingBackend _previous;
    private byte* _src, _dst;
    private long _bytes;

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        World.Reset();
        _previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend());
        _crowd = new MovementCrowd(Pixels);
        Pixels = _crowd.Pixels;
        _bytes = (long)Pixels * KernelBench.BytesPerPixel / 2;
        _src = (byte*)NativeMemory.Alloc((nuint)_bytes);
        _dst = (byte*)NativeMemory.Alloc((nuint)_bytes);
        new Span<byte>(_src, (int)_bytes).Fill(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NativeMemory.Free(_src);
        NativeMemory.Free(_dst);
        _crowd.Dispose();
        World.Reset();
        InstancingDevice.Use(_previous);
    }

    [Benchmark]
    public void OneCore()
    {
        _crowd.Tick();
        _crowd.Job.Execute(0, Pixels);
    }

    [Benchmark]
    public void Jobs()
    {
        _crowd.Tick();
        JobSystem.ParallelForBatch(ref _crowd.Job, Pixels, 4096);
    }

    [Benchmark(Baseline = true)]
    public void CopyTouchedBytes() => Buffer.MemoryCopy(_src, _dst, _bytes, _bytes);
}
