using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;

namespace Varnelo.Tests.Rendering;

/// <summary>A fresh animated container on a Null back end that keeps buffer contents.</summary>
public sealed unsafe class RenderFixture : IDisposable
{
    public readonly BRGRenderContainerAnim Container;
    private readonly IInstancingBackend _previous;

    public RenderFixture(BatchBufferTarget target = BatchBufferTarget.Raw, int window = 65536)
    {
        _previous = InstancingDevice.Backend;
        InstancingDevice.Use(new NullInstancingBackend(keepContents: true, target, window));
        Container = BRGRenderContainerAnim.InstanceAnim;
    }

    public int AddGroup(int capacity) => Container.RegisterAnim(new Data { knumInstance = capacity });

    public PackContainerData Bundle => Container.ContainerData;

    public int* Vis(int group) => Bundle.visableListPtr[group].Ptr;

    /// <summary>Marks instance n of a group: translation x = tag, colour r = tag, temp c0.x = tag.</summary>
    public void Tag(int group, int n, int tag)
    {
        var d = Bundle;
        BRGRendererContainer.SetMatrix(d, group, n, Matrix4x4.CreateTranslation(tag, 0, 0));
        BRGRenderContainerAnim.SetColor(d, group, n, new Vector4(tag, 0, 0, 1));
        BRGRenderContainerAnim.SetAnimDataTemp(d, group, n, new Int2x4 { c0 = new Int2(tag, 0) });
    }

    /// <summary>The tag of instance n, checked to agree across the matrix, both packed forms, colour and temp record.</summary>
    public int TagOf(int group, int n)
    {
        var d = Bundle;
        int t = (int)BRGRendererContainer.GetMatrix(d, group, n).M41;
        Assert.Equal(t, (int)d.objectToWorldPtr[group].Ptr[n].c3x);
        Assert.Equal(t, (int)BRGRenderContainerAnim.GetColor(d, group, n).X);
        Assert.Equal(t, BRGRenderContainerAnim.GetAnimDataTemp(d, group, n).c0.x);
        return t;
    }

    private readonly List<IntPtr> _lists = new();

    /// <summary>A group list freed with the fixture.</summary>
    public NativeList<int> List(params int[] groups)
    {
        var l = new NativeList<int>(Math.Max(1, groups.Length));
        foreach (var g in groups) l.Add(g);
        _lists.Add((IntPtr)l.Ptr);
        return l;
    }

    public void Dispose()
    {
        foreach (var p in _lists) System.Runtime.InteropServices.NativeMemory.Free((void*)p);
        Container.Dispose();
        InstancingDevice.Use(_previous);
    }
}

/// <summary>Entity records in unmanaged memory for the instance-list kernels.</summary>
public sealed unsafe class Entities : IDisposable
{
    private readonly PackPixelData* _records;
    public NativeList<IntPtr> List;

    public Entities(params (int visIndex, int count)[] blocks)
    {
        _records = (PackPixelData*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)Math.Max(1, blocks.Length), (nuint)sizeof(PackPixelData));
        List = new NativeList<IntPtr>(Math.Max(1, blocks.Length));
        for (int i = 0; i < blocks.Length; i++)
        {
            _records[i].visIndex = blocks[i].visIndex;
            _records[i].curPixelIndex = blocks[i].count;
            List.Add((IntPtr)(_records + i));
        }
    }

    public PackPixelData* this[int i] => _records + i;

    public void Dispose()
    {
        List.Dispose();
        System.Runtime.InteropServices.NativeMemory.Free(_records);
    }
}
