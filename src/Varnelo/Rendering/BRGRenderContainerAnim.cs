using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Instancing;

namespace Varnelo;

/// <summary>
/// The container every game group lives in: adds colour, animation vector, temp record and instance
/// id per instance, the flat collections, and the instance-list kernels that keep each entity's
/// instances in one contiguous block.
/// </summary>
public unsafe class BRGRenderContainerAnim : BRGRendererContainer
{
    private static readonly WorldSingleton<BRGRenderContainerAnim> Single = new(() => new BRGRenderContainerAnim(), c => c.Init());

    public static BRGRenderContainerAnim InstanceAnim => Single.Instance;

    public PackContainerDataAnim* containerDataAnim;
    public NativeList<InstanceView<Vector4>> colorList;
    public NativeList<InstanceView<Vector4>> animDataList;
    public NativeList<InstanceView<Int2x4>> animDataTempList;
    public NativeList<InstanceView<int>> instanceIDList;
    public NativeList<int> instanceIDCollectionList;
    public NativeList<Vector4> colorCollectionList;
    public NativeList<Vector4> animDataCollectionList;
    public NativeList<Int2x4> animDataTempCollectionList;

    public override void Init()
    {
        base.Init();
        int cap = Math.Max(1, knumInstance);
        instanceIDCollectionList = new NativeList<int>(cap);
        colorCollectionList = new NativeList<Vector4>(cap);
        animDataCollectionList = new NativeList<Vector4>(cap);
        animDataTempCollectionList = new NativeList<Int2x4>(cap);
        colorList = new NativeList<InstanceView<Vector4>>(8);
        animDataList = new NativeList<InstanceView<Vector4>>(8);
        animDataTempList = new NativeList<InstanceView<Int2x4>>(8);
        instanceIDList = new NativeList<InstanceView<int>>(8);
        containerDataAnim = (PackContainerDataAnim*)NativeMemory.AllocZeroed(1, (nuint)sizeof(PackContainerDataAnim));
        _containerData.ContainerDataAnim = containerDataAnim;
        RefreshPointers();
    }

    protected override void RefreshPointers()
    {
        base.RefreshPointers();
        if (containerDataAnim == null) return;
        containerDataAnim->colorPtr = colorList.Ptr;
        containerDataAnim->animDataPtr = animDataList.Ptr;
        containerDataAnim->animDataTempPtr = animDataTempList.Ptr;
        containerDataAnim->colorListCollectionPtr = colorCollectionList.Ptr;
        containerDataAnim->animDataListCollectionPtr = animDataCollectionList.Ptr;
        containerDataAnim->animDataListTempCollectionPtr = animDataTempCollectionList.Ptr;
        containerDataAnim->instanceIDListPtr = instanceIDList.Ptr;
        containerDataAnim->instanceIDListCollectiontPtr = instanceIDCollectionList.Ptr;
    }

    /// <summary>Registers a data set as a new animated group; returns its group number.</summary>
    public int RegisterAnim(Data data)
    {
        var r = new BRGRendererAnim();
        int g = Register(data, r, 16);
        colorList.Add(new InstanceView<Vector4>(r.GetColorPtr(), r.totalCount));
        animDataList.Add(new InstanceView<Vector4>(r.GetAnimDataPtr(), r.totalCount));
        animDataTempList.Add(new InstanceView<Int2x4>(r.GetAnimDataTempPtr(), r.totalCount));
        instanceIDList.Add(new InstanceView<int>(r.GetInstancesIDPtr(), r.kNumInstances));
        RefreshPointers();
        return g;
    }

    // Plain groups in the animated container still need colour views so every kernel can index any group.
    public override int RegisterNor(Data data)
    {
        var r = new BRGRendererNor();
        int g = Register(data, r, 0);
        colorList.Add(new InstanceView<Vector4>(r.GetColorPtr(), r.totalCount));
        animDataList.Add(default);
        animDataTempList.Add(default);
        instanceIDList.Add(default);
        RefreshPointers();
        return g;
    }

    /// <summary>
    /// Registers a frame driver's data sets: each set's first mesh is replaced by a copy scaled by the
    /// set's scale, the set becomes an animated group, and its number and template id are appended.
    /// </summary>
    public static void ChangeMeshScale(BRGRenderContainerAnim container, IReadOnlyList<Data> datas, ref NativeList<int> indexs, ref NativeList<int> bulletTypes)
    {
        if (container == null || datas == null) return;
        foreach (var data in datas)
        {
            if (data == null) continue;
            if (data.meshes == null || data.meshes.Count == 0) data.meshes = new List<InstanceMesh> { InstanceMesh.Quad() };
            data.meshes[0] = data.meshes[0].Scaled(data.scale.X, data.scale.Y);
            int g = container.RegisterAnim(data);
            indexs.Add(g);
            container.AddBullet(g);
            bulletTypes.Add(data is Bullet b ? b.skillID : 0);
        }
    }

    /// <summary>
    /// Empties the flat collections and appends, for each listed group in rising group number (every
    /// group when the list is absent or empty), its visible matrices, colours, animation vectors and temp records.
    /// </summary>
    public void GetAllCollectionList(in NativeList<int> groups)
        => Collect(groups.IsCreated ? groups.AsSpan() : Span<int>.Empty);

    public void GetAllCollectionList(int group)
    {
        Span<int> one = stackalloc int[1];
        one[0] = group;
        Collect(one);
    }

    private void Collect(ReadOnlySpan<int> groups)
    {
        matrixCollectionList.Clear();
        colorCollectionList.Clear();
        animDataCollectionList.Clear();
        animDataTempCollectionList.Clear();
        bool all = groups.Length == 0;
        for (int g = 0; g < brgGroups.Count; g++)
        {
            if (!all && groups.IndexOf(g) < 0) continue;
            int n = Math.Clamp(visableList[g].Ptr[0], 0, maxRenderCount[g]);
            if (n == 0) continue;
            matrixCollectionList.AddRange(new ReadOnlySpan<Matrix4x4>(matrixList[g].Ptr, n));
            AppendOrZero(ref colorCollectionList, colorList[g], n);
            AppendOrZero(ref animDataCollectionList, animDataList[g], n);
            AppendOrZero(ref animDataTempCollectionList, animDataTempList[g], n);
        }
        RefreshPointers();
    }

    private static void AppendOrZero<T>(ref NativeList<T> list, InstanceView<T> view, int n) where T : unmanaged
    {
        if (view.Ptr != null) list.AddRange(new ReadOnlySpan<T>(view.Ptr, n));
        else list.Resize(list.Length + n);
    }


    public override void Dispose()
    {
        if (disposed) return;
        base.Dispose();
        colorList.Dispose();
        animDataList.Dispose();
        animDataTempList.Dispose();
        instanceIDList.Dispose();
        instanceIDCollectionList.Dispose();
        colorCollectionList.Dispose();
        animDataCollectionList.Dispose();
        animDataTempCollectionList.Dispose();
        if (containerDataAnim != null) NativeMemory.Free(containerDataAnim);
        containerDataAnim = null;
        Single.Forget(this);
    }

    // ---- Colour, animation and temp kernels ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slot<T>(InstanceView<T> v, int n) where T : unmanaged => v.Ptr != null && (uint)n < (uint)v.Length;

    public static void SetColor(in PackContainerData d, int group, int n, in Vector4 c)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return;
        n = Wrap(d, group, n);
        var v = d.ContainerDataAnim->colorPtr[group];
        if (Slot(v, n)) v.Ptr[n] = c;
    }

    public static void SetAnimData(in PackContainerData d, int group, int n, in Vector4 a)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return;
        n = Wrap(d, group, n);
        var v = d.ContainerDataAnim->animDataPtr[group];
        if (Slot(v, n)) v.Ptr[n] = a;
    }

    public static void SetAnimDataTemp(in PackContainerData d, int group, int n, in Int2x4 t)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return;
        n = Wrap(d, group, n);
        var v = d.ContainerDataAnim->animDataTempPtr[group];
        if (Slot(v, n)) v.Ptr[n] = t;
    }

    public static Vector4 GetColor(in PackContainerData d, int group, int n)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return default;
        var v = d.ContainerDataAnim->colorPtr[group];
        return Slot(v, n) ? v.Ptr[n] : default;
    }

    public static Vector4 GetAnimData(in PackContainerData d, int group, int n)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return default;
        var v = d.ContainerDataAnim->animDataPtr[group];
        return Slot(v, n) ? v.Ptr[n] : default;
    }

    public static Int2x4 GetAnimDataTemp(in PackContainerData d, int group, int n)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return default;
        var v = d.ContainerDataAnim->animDataTempPtr[group];
        return Slot(v, n) ? v.Ptr[n] : default;
    }

    /// <summary>Address of an instance's temp record (for atomic hit-point changes); null outside the group.</summary>
    public static Int2x4* GetAnimDataTempPtr(in PackContainerData d, int group, int n)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group)) return null;
        var v = d.ContainerDataAnim->animDataTempPtr[group];
        return Slot(v, n) ? v.Ptr + n : null;
    }

    public static Vector4 GetColor(in PackContainerData d, int n)
        => d.ContainerDataAnim != null && (uint)n < (uint)d.collectionCount ? d.ContainerDataAnim->colorListCollectionPtr[n] : default;

    public static Vector4 GetAnimData(in PackContainerData d, int n)
        => d.ContainerDataAnim != null && (uint)n < (uint)d.collectionCount ? d.ContainerDataAnim->animDataListCollectionPtr[n] : default;

    public static Int2x4 GetAnimDataTemp(in PackContainerData d, int n)
        => d.ContainerDataAnim != null && (uint)n < (uint)d.collectionCount ? d.ContainerDataAnim->animDataListTempCollectionPtr[n] : default;

    public static void SetAnimData(in PackContainerData d, int n, in Vector4 a)
    {
        if (d.ContainerDataAnim != null && (uint)n < (uint)d.collectionCount) d.ContainerDataAnim->animDataListCollectionPtr[n] = a;
    }

    public static void SetAnimDataTemp(in PackContainerData d, int n, in Int2x4 t)
    {
        if (d.ContainerDataAnim != null && (uint)n < (uint)d.collectionCount) d.ContainerDataAnim->animDataListTempCollectionPtr[n] = t;
    }

    /// <summary>
    /// Copies colour, animation vector and temp record between instances of two groups. Each number is
    /// wrapped by its own group's capacity, so a copy into a larger group (the falling group) lands
    /// on the instance whose matrix was just taken.
    /// </summary>
    public static void SetAllData(in PackContainerData d, int srcGroup, int src, int dstGroup, int dst)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, srcGroup) || !ValidGroup(d, dstGroup)) return;
        src = Wrap(d, srcGroup, src);
        dst = Wrap(d, dstGroup, dst);
        var a = d.ContainerDataAnim;
        var cs = a->colorPtr[srcGroup]; var cd = a->colorPtr[dstGroup];
        if (Slot(cs, src) && Slot(cd, dst)) cd.Ptr[dst] = cs.Ptr[src];
        var vs = a->animDataPtr[srcGroup]; var vd = a->animDataPtr[dstGroup];
        if (Slot(vs, src) && Slot(vd, dst)) vd.Ptr[dst] = vs.Ptr[src];
        var ts = a->animDataTempPtr[srcGroup]; var td = a->animDataTempPtr[dstGroup];
        if (Slot(ts, src) && Slot(td, dst)) td.Ptr[dst] = ts.Ptr[src];
    }

    /// <summary>
    /// Copies instance <paramref name="src"/> of <paramref name="group"/> (matrix <paramref name="m"/>) into the
    /// next slot of the falling group: a pixel knocked or dropped off falls on from where it was.
    /// </summary>
    public static void CopyToFalling(in PackContainerData d, int group, int src, in Matrix4x4 m, int fallingIndex)
    {
        if (fallingIndex < 0 || !ValidGroup(d, fallingIndex)) return;
        int dst = SetMatrixInCrement(d, fallingIndex, m, VisibleCountPtr(d, fallingIndex));
        SetAllData(d, group, src, fallingIndex, dst);
    }

    /// <summary>Copies colour, animation vector and temp record of flat entry c to instance n (wrapped).</summary>
    public static void SetAllData(in PackContainerData d, int group, int n, int c)
    {
        if (d.ContainerDataAnim == null || !ValidGroup(d, group) || (uint)c >= (uint)d.collectionCount) return;
        n = Wrap(d, group, n);
        var a = d.ContainerDataAnim;
        var cv = a->colorPtr[group];
        if (Slot(cv, n)) cv.Ptr[n] = a->colorListCollectionPtr[c];
        var av = a->animDataPtr[group];
        if (Slot(av, n)) av.Ptr[n] = a->animDataListCollectionPtr[c];
        var tv = a->animDataTempPtr[group];
        if (Slot(tv, n)) tv.Ptr[n] = a->animDataListTempCollectionPtr[c];
    }

    /// <summary>Copies all six per-instance values of instance <paramref name="from"/> to <paramref name="to"/> in one group.</summary>
    public static void SetAllDataByIndex(in PackContainerData d, int group, int to, int from)
    {
        if (!ValidGroup(d, group)) return;
        if (to == from) return;
        CopyBlock(d, group, from, group, to, 1);
    }

    // ---- Instance-list kernels (main thread only) ----

    /// <summary>
    /// Moves <paramref name="count"/> instances in all six arrays (overlap-safe). The range is cut to
    /// what fits in both groups; returns how many were copied.
    /// </summary>
    public static int CopyBlock(in PackContainerData d, int srcGroup, int src, int dstGroup, int dst, int count)
    {
        if (count <= 0 || src < 0 || dst < 0 || !ValidGroup(d, srcGroup) || !ValidGroup(d, dstGroup)) return 0;
        int srcCap = d.matrixListPtr[srcGroup].Length, dstCap = d.matrixListPtr[dstGroup].Length;
        count = Math.Min(count, Math.Min(srcCap - src, dstCap - dst));
        if (count <= 0) return 0;
        Move(d.matrixListPtr[srcGroup], src, d.matrixListPtr[dstGroup], dst, count);
        Move(d.objectToWorldPtr[srcGroup], src, d.objectToWorldPtr[dstGroup], dst, count);
        Move(d.worldToObjectPtr[srcGroup], src, d.worldToObjectPtr[dstGroup], dst, count);
        if (d.ContainerDataAnim != null)
        {
            var a = d.ContainerDataAnim;
            Move(a->colorPtr[srcGroup], src, a->colorPtr[dstGroup], dst, count);
            Move(a->animDataPtr[srcGroup], src, a->animDataPtr[dstGroup], dst, count);
            Move(a->animDataTempPtr[srcGroup], src, a->animDataTempPtr[dstGroup], dst, count);
        }
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Move<T>(InstanceView<T> s, int src, InstanceView<T> t, int dst, int count) where T : unmanaged
    {
        if (s.Ptr == null || t.Ptr == null) return;
        int n = Math.Min(count, Math.Min(s.Length - src, t.Length - dst));
        if (n <= 0 || (s.Ptr + src == t.Ptr + dst)) return;
        long bytes = (long)n * sizeof(T);
        Buffer.MemoryCopy(s.Ptr + src, t.Ptr + dst, bytes, bytes);
    }

    /// <summary>
    /// Compaction: packs the blocks of the listed entities (in block order) to the front of the group
    /// and sets the counter to the end of the last block. Empty entities keep their old start.
    /// </summary>
    public static void VisableMemMove(in PackContainerData d, in NativeList<IntPtr> handles, int* counter, int group)
    {
        if (!handles.IsCreated || handles.Length == 0) return;
        int cap = ValidGroup(d, group) ? d.maxRenderCountPtr[group] : 0;
        var first = (PackPixelData*)handles[0];
        first->visIndex = 0;
        if (first->curPixelIndex < 0) first->curPixelIndex = 0;
        int end = first->curPixelIndex;
        for (int i = 1; i < handles.Length; i++)
        {
            var e = (PackPixelData*)handles[i];
            if (e->curPixelIndex < 0) { e->curPixelIndex = 0; continue; }
            int count = e->curPixelIndex;
            if (count == 0) continue;
            if (e->visIndex != end) CopyBlock(d, group, e->visIndex, group, end, count);
            e->visIndex = end;
            end += count;
        }
        *counter = end > cap ? cap : end;
    }

    /// <summary>
    /// Removes the block [beginIndex, beginIndex + len) from each listed group, copying it to the
    /// disable group and/or the falling group first, and closes the gap. Stops at the first group
    /// whose visible instances end at or before the block.
    /// </summary>
    public static void VisableCopy(in PackContainerData d, in NativeList<int> groups, int fallingIndex, int disableIndex,
        int beginIndex, int len, bool addToFalling, bool addToDisable)
    {
        if (!groups.IsCreated || len <= 0 || beginIndex < 0) return;
        for (int i = 0; i < groups.Length; i++)
        {
            int g = groups[i];
            if (!ValidGroup(d, g)) return;
            int* vis = d.visableListPtr[g].Ptr;
            int rest = *vis - beginIndex;
            if (rest <= 0) return;

            if (addToDisable && ValidGroup(d, disableIndex))
            {
                CopyBlock(d, g, beginIndex, disableIndex, *d.disablePtr, len);
                *d.disablePtr += len;
            }
            if (addToFalling && ValidGroup(d, fallingIndex))
            {
                int* fvis = d.visableListPtr[fallingIndex].Ptr;
                int at = *fvis;
                int fcap = d.maxRenderCountPtr[fallingIndex];
                if (at < fcap)
                {
                    // A full falling group takes what fits; the rest of the dying block is dropped.
                    int n = CopyBlock(d, g, beginIndex, fallingIndex, at, len);
                    *fvis = at + n;
                }
            }
            int tail = rest - len;
            if (tail > 0) CopyBlock(d, g, beginIndex + len, g, beginIndex, tail);
            *vis = tail > 0 ? *vis - len : beginIndex;
        }
    }

    /// <summary>
    /// Moves an entity's block from the disable group to the end of a group and closes the gap in the
    /// disable group; the caller lowers the starts of the entities parked behind it. With
    /// <paramref name="closeGap"/> false the block's old place is left as a hole.
    /// </summary>
    public static void VisableMemAdd(in PackContainerData d, IntPtr handle, int disableIndex, int group, bool closeGap = true)
    {
        var e = (PackPixelData*)handle;
        if (e == null) return;
        int count = e->curPixelIndex;
        if (count < 0) { e->curPixelIndex = 0; return; }
        if (!ValidGroup(d, group)) return;
        int* vis = d.visableListPtr[group].Ptr;
        int oldVis = *vis;
        int oldStart = e->visIndex;
        CopyBlock(d, disableIndex, oldStart, group, oldVis, count);
        e->visIndex = oldVis;
        int cap = d.maxRenderCountPtr[group];
        *vis = oldVis + count > cap ? cap : oldVis + count;
        if (!closeGap) return; // the caller leaves a hole in the disable group (nothing there is drawn)
        int parked = *d.disablePtr;
        int behind = parked - oldStart - count;
        if (behind > 0) CopyBlock(d, disableIndex, oldStart + count, disableIndex, oldStart, behind);
        parked -= count;
        *d.disablePtr = parked < 0 ? 0 : parked;
    }
}
