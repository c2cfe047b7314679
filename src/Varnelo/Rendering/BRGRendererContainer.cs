using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.App;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;

namespace Varnelo;

/// <summary>
/// Gathers the instance arrays of every render group behind one pointer bundle so kernels on worker
/// threads can reach any instance by (group, instance number). Groups are only added at start-up.
/// Group capacity is fixed (arrays never move while jobs hold the bundle): instance writes past the
/// capacity wrap onto earlier instances and every count is clamped, so a full group never overflows.
/// </summary>
public unsafe class BRGRendererContainer : IDisposable
{
    // The frame refresher disposes it when the scene goes; a world without one leaves it to the reset.
    private static readonly WorldSingleton<BRGRendererContainer> Single = new(() => new BRGRendererContainer(), c => c.Init());

    /// <summary>The plain container (processor count and camera values only; no game group lives here).</summary>
    public static BRGRendererContainer Instance => Single.Instance;

    protected PackContainerData _containerData;
    public int fallingIndex;
    public int disableIndex;
    public int index;
    public List<BRGRenderLOD> brgGroups;
    public NativeList<InstanceView<Matrix4x4>> matrixList;
    public NativeList<InstanceView<PackedMatrix>> objectToWorld;
    public NativeList<InstanceView<PackedMatrix>> worldToObject;
    public NativeList<InstanceView<int>> visableList;
    public NativeList<int> backList;
    public NativeList<int> tempList;
    public NativeList<int> countNeedToRender;
    public NativeList<int> maxRenderCount;
    public NativeList<Matrix4x4> matrixCollectionList;
    public XorShift* randoms;
    public NativeList<int> indexs;
    public NativeList<int> bulletIndexs;
    public int knumInstance;
    public int threadCount;

    // The disable counter has a slot of its own: resetting group 0's counters must not wipe the parked instances.
    protected int* disableCounter;
    // Camera values stay readable (zeros) until the frame refresher points the bundle at its own.
    protected float* defaultFrustum;
    protected Vector3* defaultCamPos;
    private readonly HashSet<int> _warnedFull = new();
    protected bool disposed;

    public virtual void Init()
    {
        fallingIndex = -1;
        disableIndex = 0;
        index = 0;
        countNeedToRender = new NativeList<int>(8);
        indexs = new NativeList<int>(8);
        bulletIndexs = new NativeList<int>(8);
        matrixCollectionList = new NativeList<Matrix4x4>(Math.Max(1, knumInstance));
        threadCount = JobSystem.ProcessorCount;
        brgGroups = new List<BRGRenderLOD>();
        matrixList = new NativeList<InstanceView<Matrix4x4>>(8);
        objectToWorld = new NativeList<InstanceView<PackedMatrix>>(8);
        worldToObject = new NativeList<InstanceView<PackedMatrix>>(8);
        visableList = new NativeList<InstanceView<int>>(8);
        maxRenderCount = new NativeList<int>(8);
        backList = new NativeList<int>(8);
        tempList = new NativeList<int>(8);
        int n = threadCount + 1;
        randoms = (XorShift*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(XorShift));
        for (int j = 0; j < n; j++) randoms[j] = new XorShift((uint)(j + 1));
        disableCounter = (int*)NativeMemory.AllocZeroed(1, sizeof(int));
        defaultFrustum = (float*)NativeMemory.AllocZeroed(2, sizeof(float));
        defaultCamPos = (Vector3*)NativeMemory.AllocZeroed(1, (nuint)sizeof(Vector3));
        _containerData = default;
        _containerData.m_FrustumPlanes = defaultFrustum;
        _containerData.camPos = defaultCamPos;
        RefreshPointers();
        // The window draws every live group as its world pass; headless runs never call it.
        Varnelo.Engine.Instancing.InstancedWorldPass.Register();
    }

    /// <summary>Points the bundle at the current arrays (views may move when a list grows).</summary>
    protected virtual void RefreshPointers()
    {
        _containerData.matrixListPtr = matrixList.Ptr;
        _containerData.objectToWorldPtr = objectToWorld.Ptr;
        _containerData.worldToObjectPtr = worldToObject.Ptr;
        _containerData.visableListPtr = visableList.Ptr;
        _containerData.ranPtr = randoms;
        _containerData.disablePtr = disableCounter;
        _containerData.maxRenderCountPtr = maxRenderCount.Ptr;
        _containerData.countNeedToRenderPtr = countNeedToRender.Ptr;
        _containerData.MatrixCollectionListPtr = matrixCollectionList.Ptr;
        _containerData.groupCount = brgGroups?.Count ?? 0;
        _containerData.collectionCount = matrixCollectionList.Length;
    }

    public PackContainerData ContainerData => _containerData;
    public int FallingIndex { get => fallingIndex; set => fallingIndex = value; }
    public int DisableIndex { get => disableIndex; set => disableIndex = value; }
    public int GetThreadCount() => threadCount;

    /// <summary>Points both camera values of the bundle at the refresher's memory (null restores the zero defaults).</summary>
    public void SetCamera(float* frustumPlanes, Vector3* camPos)
    {
        _containerData.m_FrustumPlanes = frustumPlanes != null ? frustumPlanes : defaultFrustum;
        _containerData.camPos = camPos != null ? camPos : defaultCamPos;
    }

    /// <summary>Number of instances parked in the disable group.</summary>
    public int DisableCount => *disableCounter;

    public int Register(Data data, BRGRenderLOD renderer, int addSize)
    {
        renderer.Init(data, addSize);
        knumInstance = renderer.kNumInstances;
        brgGroups.Add(renderer);
        matrixList.Add(new InstanceView<Matrix4x4>(renderer.GetMatricesPtr(), renderer.kNumInstances));
        objectToWorld.Add(new InstanceView<PackedMatrix>(renderer.GetObject2WorldPtr(), renderer.totalCount));
        worldToObject.Add(new InstanceView<PackedMatrix>(renderer.GetWorld2ObjectPtr(), renderer.totalCount));
        visableList.Add(new InstanceView<int>(renderer.GetVisableListPtr(), renderer.lodLevel));
        maxRenderCount.Add(renderer.kNumInstances);
        countNeedToRender.Add(0);
        backList.Add(0);
        tempList.Add(0);
        RefreshPointers();
        indexs.Add(index);
        index++;
        return brgGroups.Count - 1;
    }

    public virtual int RegisterNor(Data data) => Register(data, new BRGRendererNor(), 0);

    public void AddBullet(int group) => bulletIndexs.Add(group);

    public int GroupCount => brgGroups.Count;

    public bool IsGroup(int group) => (uint)group < (uint)brgGroups.Count;

    public int GetVisByIndex(int group) => IsGroup(group) ? visableList[group].Ptr[0] : 0;

    /// <summary>Capacity of a group (0 for a number that names no group).</summary>
    public int GetMaxByIndex(int group) => IsGroup(group) ? maxRenderCount[group] : 0;

    /// <summary>Sum of every visible-count entry of every group: the number of drawn instances.</summary>
    public int GetVisableCountTotal()
    {
        int total = 0;
        for (int g = 0; g < visableList.Length; g++)
        {
            var v = visableList[g];
            for (int l = 0; l < v.Length; l++)
            {
                int c = v.Ptr[l];
                int max = maxRenderCount[g];
                total += c < 0 ? 0 : (c > max ? max : c);
            }
        }
        return total;
    }

    public int GetCountNeedToRenderCountByIndex(int group)
    {
        if (!IsGroup(group)) return 0;
        int c = countNeedToRender[group];
        int max = maxRenderCount[group];
        if (c > max) c = max;
        countNeedToRender[group] = c;
        return c;
    }

    /// <summary>Sets the listed groups' visible counts to 0 (every group when the list is absent or empty).</summary>
    public void ResetVisableList(in NativeList<int> groups)
    {
        if (!groups.IsCreated || groups.Length == 0)
            for (int g = 0; g < brgGroups.Count; g++) ResetOne(g);
        else
            for (int i = 0; i < groups.Length; i++) ResetOne(groups[i]);
        RefreshPointers();
    }

    public void ResetVisableList(int group)
    {
        ResetOne(group);
        RefreshPointers();
    }

    private void ResetOne(int g)
    {
        if (!IsGroup(g)) return;
        visableList[g].Ptr[0] = 0;
        int c = GetCountNeedToRenderCountByIndex(g);
        backList[g] = c;
        tempList[g] = c;
    }

    /// <summary>Uploads each listed group's live instances, in list order.</summary>
    public void RefreshData(in NativeList<int> groups)
    {
        if (!groups.IsCreated) return;
        for (int i = 0; i < groups.Length; i++) RefreshData(groups[i]);
    }

    public void RefreshData(int group)
    {
        if (!IsGroup(group)) return;
        int vis = visableList[group].Ptr[0];
        if (vis > maxRenderCount[group] && _warnedFull.Add(group))
            Log.Warning($"render group {group} is full ({maxRenderCount[group]} instances); further instances overwrite earlier ones");
        brgGroups[group].RefreshData();
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (brgGroups != null) foreach (var r in brgGroups) r.Dispose();
        brgGroups?.Clear();
        matrixList.Dispose();
        objectToWorld.Dispose();
        worldToObject.Dispose();
        visableList.Dispose();
        backList.Dispose();
        tempList.Dispose();
        countNeedToRender.Dispose();
        maxRenderCount.Dispose();
        matrixCollectionList.Dispose();
        indexs.Dispose();
        bulletIndexs.Dispose();
        if (randoms != null) NativeMemory.Free(randoms);
        randoms = null;
        if (disableCounter != null) NativeMemory.Free(disableCounter);
        disableCounter = null;
        if (defaultFrustum != null) NativeMemory.Free(defaultFrustum);
        defaultFrustum = null;
        if (defaultCamPos != null) NativeMemory.Free(defaultCamPos);
        defaultCamPos = null;
        _containerData = default;
        Single.Forget(this);
    }

    // ---- Instance kernels: static, safe from jobs. "Wrapped" = modulo the group's capacity. ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Wrap(in PackContainerData d, int group, int n)
    {
        int max = d.maxRenderCountPtr[group];
        // The usual case is already in range; the division is only paid by overflowing groups.
        if ((uint)n < (uint)max || max == 0) return n;
        n %= max;
        return n < 0 ? n + max : n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ValidGroup(in PackContainerData d, int group) => (uint)group < (uint)d.groupCount;

    /// <summary>Matrix, and both packed forms, of instance n (wrapped).</summary>
    public static void SetMatrix(in PackContainerData d, int group, int n, in Matrix4x4 m)
    {
        if (!ValidGroup(d, group)) return;
        n = Wrap(d, group, n);
        var mv = d.matrixListPtr[group];
        if ((uint)n >= (uint)mv.Length) return;
        mv.Ptr[n] = m;
        d.objectToWorldPtr[group].Ptr[n] = new PackedMatrix(m);
        d.worldToObjectPtr[group].Ptr[n] = PackedInverse(m);
    }

    /// <summary>Packed inverse; cheap for the axis-aligned scale + translation every moving pixel has, zero when singular.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static PackedMatrix PackedInverse(in Matrix4x4 m)
    {
        if (m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0
            && m.M14 == 0 && m.M24 == 0 && m.M34 == 0 && m.M44 == 1)
        {
            if (m.M11 == 0 || m.M22 == 0 || m.M33 == 0) return default;
            float ix = 1f / m.M11, iy = 1f / m.M22, iz = 1f / m.M33;
            return new PackedMatrix
            {
                c0x = ix, c1y = iy, c2z = iz,
                c3x = -m.M41 * ix, c3y = -m.M42 * iy, c3z = -m.M43 * iz,
            };
        }
        return Matrix4x4.Invert(m, out var inv) ? new PackedMatrix(inv) : default;
    }

    /// <summary>Matrix of instance n (not wrapped; zero outside the group).</summary>
    public static Matrix4x4 GetMatrix(in PackContainerData d, int group, int n)
    {
        if (!ValidGroup(d, group)) return default;
        var mv = d.matrixListPtr[group];
        return (uint)n < (uint)mv.Length ? mv.Ptr[n] : default;
    }

    /// <summary>Entry n of the flat matrix collection.</summary>
    public static Matrix4x4 GetMatrix(in PackContainerData d, int n)
        => (uint)n < (uint)d.collectionCount ? d.MatrixCollectionListPtr[n] : default;

    /// <summary>Atomically adds 1 to the counter; returns the old value wrapped by the group's capacity.</summary>
    public static int SetInCrement(in PackContainerData d, int group, int* counter)
    {
        int old = Interlocked.Increment(ref *counter) - 1;
        return ValidGroup(d, group) ? Wrap(d, group, old) : old;
    }

    /// <summary>Takes the next instance by atomically raising the counter, sets its matrix; returns the old value (not wrapped).</summary>
    public static int SetMatrixInCrement(in PackContainerData d, int group, in Matrix4x4 m, int* counter)
    {
        int old = Interlocked.Increment(ref *counter) - 1;
        SetMatrix(d, group, old, m);
        return old;
    }

    /// <summary>
    /// Takes <paramref name="count"/> consecutive instances with one atomic add and returns the first
    /// (not wrapped). Same counts as <paramref name="count"/> calls of <see cref="SetInCrement"/>, without
    /// every worker fighting over the counter's cache line: batch jobs that know how many instances they
    /// add should take them this way.
    /// </summary>
    public static int ReserveInstances(int count, int* counter)
        => count <= 0 ? *counter : Interlocked.Add(ref *counter, count) - count;

    /// <summary>Address of a group's visible count (the usual counter of <see cref="SetMatrixInCrement"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int* VisibleCountPtr(in PackContainerData d, int group) => d.visableListPtr[group].Ptr;
}
