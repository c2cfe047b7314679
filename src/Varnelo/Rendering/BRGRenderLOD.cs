/*
 * Keeps one render group's instances in native arrays and turns the live ones into instanced draw
 * commands. Init sizes the group, registers meshes and materials, creates the GPU buffer and then
 * has the subclass allocate its arrays, describe the buffer layout and add the batches. At run
 * time, callers write through the raw array pointers, RefreshData clamps the counts and marks the
 * data dirty, and the culling callback uploads it and emits commands. Upload and callback walk the
 * sections in the same order, so each command lands on the data written for it. The two concrete
 * renderers differ in their metadata and in whether an animation vector is uploaded.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Instancing;

namespace Varnelo;

public abstract class BaseBRGRenderer
{
}

/// <summary>
/// The batch renderer of one render group: owns the group's instance arrays, the GPU buffer in the
/// shader layout and the instanced-drawing object whose culling callback emits the draw commands.
/// </summary>
public abstract unsafe class BRGRenderLOD : BaseBRGRenderer, IDisposable
{
    public const int kSizeOfFloat4 = 16;
    public const int kSizeOfPackedMatrix = 48;

    public BatchRendererGroup m_BRG;
    public GraphicsBuffer m_InstanceData;
    public List<BatchID> m_BatchIDs = new();
    /// <summary>
    /// Filled together with m_MaterialIDs, one entry each per mesh, so the same index names a
    /// matching pair.
    /// </summary>
    public List<BatchMeshID> m_MeshIDs = new();
    public List<BatchMaterialID> m_MaterialIDs = new();
    public int kBytesPerInstance;
    /// <summary>
    /// Holds kNumInstances entries for the whole group, whereas objectToWorld, worldToObject and
    /// colors hold totalCount, one run of kNumInstances per section.
    /// </summary>
    public Matrix4x4* matrices;
    public PackedMatrix* objectToWorld;
    public PackedMatrix* worldToObject;
    public Vector4* colors;
    /// <summary>
    /// One live count per section. Section l owns entries from kNumInstances * l onward, and its
    /// live instances are packed at the front of that run.
    /// </summary>
    public int* visableArray;
    public int kNumInstances;
    public int totalCount;
    public int lodLevel;
    public int batchCount;
    /// <summary>
    /// Upper limit that RefreshData puts on each section's count; Init sets it to the full
    /// capacity.
    /// </summary>
    public int countNeedToRender;
    public uint byteAddressObjectToWorld;
    public uint byteAddressWorldToObject;
    public uint byteAddressColor;
    public int alignedGPUWindowSize;
    /// <summary>
    /// Windows in use in constant-buffer mode, recounted by each upload; in raw mode an upload sets
    /// it to the mesh count. The culling callback takes it as the maximum number of commands.
    /// </summary>
    public int windowCount;
    public int maxInstancePerWindwow;
    public long totalGPUBufferSize;
    /// <summary>
    /// Sum of the clamped section counts as of the last RefreshData.
    /// </summary>
    public int instanceCount;

    /// <summary>Whether the platform binds batch data through constant-buffer windows (asked anew each time).</summary>
    public static bool UseConstantBuffer => InstancingDevice.BufferTarget == BatchBufferTarget.Constant;

    public virtual bool Init(Data data, int addSize)
    {
        // 112 bytes are two packed matrices of 48 and one colour of 16. addSize covers what a
        // subclass adds: 16 for one animation vector gives 128.
        kBytesPerInstance = addSize + 112;
        kNumInstances = Math.Max(0, data.knumInstance);
        // At least one section, so visableArray has a counter even when the data asks for none.
        lodLevel = Math.Max(1, data.lodLevel);
        batchCount = data.meshes?.Count ?? 0;
        countNeedToRender = kNumInstances;

        visableArray = (int*)NativeMemory.AllocZeroed((nuint)lodLevel, sizeof(int));
        totalCount = lodLevel * kNumInstances;

        m_BRG = new BatchRendererGroup(OnPerformCulling, IntPtr.Zero);
        for (int i = 0; i < batchCount; i++)
        {
            m_MeshIDs.Add(m_BRG.RegisterMesh(data.meshes[i]));
            // A mesh without a material still registers a null one. This keeps both ID lists the
            // same length, which the culling callback needs because it checks only the mesh count
            // before indexing the materials.
            var mat = data.materials != null && i < data.materials.Count ? data.materials[i] : null;
            m_MaterialIDs.Add(m_BRG.RegisterMaterial(mat));
        }
        // Must come before PopulateInstanceDataBuffer: it sets the window size and instances per
        // window from which the offsets are computed, and creates the buffer the batches refer to.
        AllocateInstanceDateBuffer();
        PopulateInstanceDataBuffer();
        return true;
    }

    public virtual void AllocateInstanceDateBuffer()
    {
        int count = BufferCountForInstances(kBytesPerInstance, kNumInstances);
        bool cb = UseConstantBuffer;
        // The element size must match the unit BufferCountForInstances counted in: 16-byte vectors
        // for constant buffers, 4-byte integers for raw ones.
        m_InstanceData = new GraphicsBuffer(cb ? BatchBufferTarget.Constant : BatchBufferTarget.Raw, count, cb ? kSizeOfFloat4 : sizeof(int));
    }

    /// <summary>Sets the window size, instances per window and window count; returns the buffer's element count.</summary>
    public virtual int BufferCountForInstances(int bytesPerInstance, int numInstances)
    {
        if (UseConstantBuffer)
        {
            alignedGPUWindowSize = InstancingDevice.ConstantBufferMaxWindowSize;
            // Rounds down, so an instance never straddles two windows. With a 65536-byte window
            // and 128 bytes per instance, 512 fit; the next line rounds up, so 1000 instances take
            // (1000 + 511) / 512 = 2 windows.
            maxInstancePerWindwow = Math.Max(1, alignedGPUWindowSize / bytesPerInstance);
            windowCount = (numInstances + maxInstancePerWindwow - 1) / maxInstancePerWindwow;
            return (int)((long)windowCount * alignedGPUWindowSize / kSizeOfFloat4);
        }
        // Raw mode treats the whole buffer as a single window. 1000 instances of 128 bytes make
        // 128000 bytes, returned as 32000 integers.
        alignedGPUWindowSize = bytesPerInstance * numInstances;
        maxInstancePerWindwow = numInstances;
        windowCount = 1;
        return alignedGPUWindowSize / sizeof(int);
    }

    public abstract void PopulateInstanceDataBuffer();

    /// <summary>Allocates the arrays shared by every renderer and sets the byte offsets for P instances per window.</summary>
    protected void AllocateCommon(int perWindow)
    {
        // Every array gets at least one element, so a group with zero capacity still has valid
        // pointers to hand out. The memory is native and zeroed, and stays allocated until
        // Dispose.
        matrices = (Matrix4x4*)NativeMemory.AllocZeroed((nuint)Math.Max(1, kNumInstances), (nuint)sizeof(Matrix4x4));
        objectToWorld = (PackedMatrix*)NativeMemory.AllocZeroed((nuint)Math.Max(1, totalCount), (nuint)sizeof(PackedMatrix));
        worldToObject = (PackedMatrix*)NativeMemory.AllocZeroed((nuint)Math.Max(1, totalCount), (nuint)sizeof(PackedMatrix));
        colors = (Vector4*)NativeMemory.AllocZeroed((nuint)Math.Max(1, totalCount), (nuint)sizeof(Vector4));
        byteAddressObjectToWorld = 0;
        // Each window stores whole arrays one after another, not interleaved records. For 512
        // instances per window, worldToObject starts at byte 24576 and colours at 49152.
        byteAddressWorldToObject = (uint)(kSizeOfPackedMatrix * perWindow);
        byteAddressColor = (uint)(kSizeOfPackedMatrix * 2 * perWindow);
    }

    /// <summary>Adds the batches over the buffer: one per window, or one per mesh in raw mode.</summary>
    protected void AddBatches(ReadOnlySpan<MetadataValue> metadata)
    {
        if (UseConstantBuffer)
        {
            // Each batch is bound to its own window, so the metadata offsets count from that
            // window's start, and batch w must stay paired with window w.
            for (int w = 0; w < windowCount; w++)
                m_BatchIDs.Add(m_BRG.AddBatch(metadata, m_InstanceData, (uint)(w * alignedGPUWindowSize), (uint)alignedGPUWindowSize));
        }
        else
        {
            // All raw batches see the same buffer from byte 0; the visible offset in each draw
            // command is what separates the sections.
            for (int i = 0; i < batchCount; i++)
                m_BatchIDs.Add(m_BRG.AddBatch(metadata, m_InstanceData, 0, 0));
        }
    }

    // Set by every refresh, cleared by the upload before drawing: fixed steps and the frame may refresh
    // several times between two drawn frames, and nothing reads the GPU buffer in between.
    private bool _dirty;

    /// <summary>Clamps the visible counts and marks the live instances for upload before the next draw.</summary>
    public virtual void RefreshData()
    {
        // Upload and the culling callback read visableArray directly, but the clamping and this
        // total happen only here. After changing a count through the shared pointer, call this
        // before the next draw. The clamped value is written back, so holders of the pointer see
        // it too.
        instanceCount = 0;
        for (int l = 0; l < lodLevel; l++)
        {
            int c = visableArray[l];
            if (c > countNeedToRender) c = countNeedToRender;
            if (c < 0) c = 0;
            visableArray[l] = c;
            instanceCount += c;
        }
        _dirty = true;
    }

    /// <summary>Whether instance data changed since the last upload.</summary>
    public bool dirty => _dirty;

    /// <summary>Uploads the live instances if a refresh asked for it (once per drawn frame, from the culling callback).</summary>
    public void UploadIfDirty()
    {
        if (!_dirty) return;
        // Cleared before the copy, so further culling callbacks without a new refresh in between
        // reuse the uploaded data.
        _dirty = false;
        Upload();
    }

    /// <summary>Copies the live instances, as of the last refresh's counts, into the GPU buffer.</summary>
    protected virtual void Upload()
    {
        int P = maxInstancePerWindwow;
        if (UseConstantBuffer)
        {
            // Each section starts in a fresh window, even when the previous one is partly empty.
            // With 512 per window and counts of 600 and 100, the windows hold 512, 88 and 100
            // instances. The culling callback splits the counts the same way, so its command c
            // draws window c.
            windowCount = 0;
            for (int l = 0; l < lodLevel; l++)
            {
                int n = visableArray[l];
                int start = kNumInstances * l;
                while (n > 0)
                {
                    int k = Math.Min(P, n);
                    long w = (long)windowCount * alignedGPUWindowSize;
                    m_InstanceData.SetData(objectToWorld + start, w + byteAddressObjectToWorld, (long)k * kSizeOfPackedMatrix);
                    m_InstanceData.SetData(worldToObject + start, w + byteAddressWorldToObject, (long)k * kSizeOfPackedMatrix);
                    m_InstanceData.SetData(colors + start, w + byteAddressColor, (long)k * kSizeOfFloat4);
                    windowCount++;
                    n -= k;
                    start += k;
                }
            }
        }
        else
        {
            // Sections are packed without gaps in the buffer, though they sit kNumInstances apart
            // in memory. a counts 16-byte units of matrix data, three per matrix, and d counts
            // instances. After a section of 10, the next one's matrices start at byte 480 and its
            // colours 160 bytes into the colour array.
            long a = 0, d = 0;
            for (int i = 0; i < batchCount; i++)
            {
                // Meshes beyond the last section count as empty, and sections beyond the last mesh
                // are not uploaded.
                int c = i < lodLevel ? visableArray[i] : 0;
                long from = (long)kNumInstances * i;
                if (c > 0 && from < totalCount)
                {
                    m_InstanceData.SetData(colors + from, byteAddressColor + d * kSizeOfFloat4, (long)c * kSizeOfFloat4);
                    m_InstanceData.SetData(objectToWorld + from, a * kSizeOfFloat4, (long)c * kSizeOfPackedMatrix);
                }
                a += 3L * c;
                d += c;
            }
            windowCount = batchCount;
        }
    }

    /// <summary>Emits the draw commands for every live instance; no per-instance test.</summary>
    public virtual void OnPerformCulling(BatchRendererGroup rendererGroup, ref BatchCullingContext context,
        ref BatchCullingOutputDrawCommands output, IntPtr userContext)
    {
        // Has to run before windowCount is read, because the upload recalculates it.
        UploadIfDirty();
        int cmdCount = windowCount;
        var cmds = FrameMemory.Allocate<BatchDrawCommand>(Math.Max(1, cmdCount));
        var range = FrameMemory.Allocate<BatchDrawRange>(1);
        int made = 0;
        if (UseConstantBuffer)
        {
            int c = 0;
            int P = maxInstancePerWindwow;
            for (int l = 0; l < lodLevel; l++)
            {
                int n = visableArray[l];
                while (n > 0 && c < cmdCount && c < m_BatchIDs.Count)
                {
                    // The offset is 0 for each command because its batch already begins at its own
                    // window. All sections here use the first mesh and material.
                    cmds[c] = Command(0, Math.Min(P, n), m_BatchIDs[c], m_MaterialIDs.Count > 0 ? m_MaterialIDs[0] : default, m_MeshIDs.Count > 0 ? m_MeshIDs[0] : default);
                    n -= P;
                    c++;
                }
            }
            made = c;
        }
        else
        {
            int offset = 0;
            for (int l = 0; l < lodLevel && l < cmdCount; l++)
            {
                int count = visableArray[l];
                // A command names batch, mesh and material l; sets with fewer meshes than sections draw what they have.
                if (l < m_BatchIDs.Count && l < m_MeshIDs.Count)
                    cmds[made++] = Command(offset, count, m_BatchIDs[l], m_MaterialIDs[l], m_MeshIDs[l]);
                // Advances even when no command was made, so the offset keeps matching the gapless
                // packing used by the raw upload.
                offset += count;
            }
        }

        range->drawCommandsBegin = 0;
        // The range covers the commands really made, which can be fewer than the number allocated.
        range->drawCommandsCount = made;
        range->filterSettings = new BatchFilterSettings { renderingLayerMask = 0xFFFFFFFF, layer = 0 };

        output.drawCommands = cmds;
        output.drawCommandCount = made;
        output.drawRanges = range;
        output.drawRangeCount = 1;
        output.visibleInstances = FrameMemory.Identity(instanceCount);
        output.visibleInstanceCount = instanceCount;
        output.instanceSortingPositions = null;
        output.instanceSortingPositionFloatCount = 0;
        output.drawCommandPickingInstanceIDs = null;
    }

    private static BatchDrawCommand Command(int offset, int count, BatchID batch, BatchMaterialID mat, BatchMeshID mesh) => new()
    {
        visibleOffset = offset,
        visibleCount = count,
        batchID = batch,
        materialID = mat,
        meshID = mesh,
        submeshIndex = 0,
        splitVisibilityMask = 0xFF,
        flags = 0,
        sortingPosition = 0,
    };

    /// <summary>
    /// These getters expose the renderer's own memory, not copies. Writes reach the GPU only after
    /// a RefreshData, and the pointers must not be used after Dispose.
    /// </summary>
    public Matrix4x4* GetMatricesPtr() => matrices;
    public PackedMatrix* GetObject2WorldPtr() => objectToWorld;
    public PackedMatrix* GetWorld2ObjectPtr() => worldToObject;
    public Vector4* GetColorPtr() => colors;
    public int* GetVisableListPtr() => visableArray;

    public virtual void Dispose()
    {
        // The drawing object goes first because its callback reads the buffer and arrays released
        // below. Every reference is cleared, so a second call does nothing.
        m_BRG?.Dispose();
        m_BRG = null;
        m_InstanceData?.Dispose();
        m_InstanceData = null;
        Free(ref matrices);
        Free(ref objectToWorld);
        Free(ref worldToObject);
        Free(ref colors);
        Free(ref visableArray);
    }

    /// <summary>
    /// Takes the pointer by reference so that the field itself becomes null and cannot be freed
    /// twice.
    /// </summary>
    protected static void Free<T>(ref T* p) where T : unmanaged
    {
        if (p != null) NativeMemory.Free(p);
        p = null;
    }
}

/// <summary>Renderer of every game group: adds animation vectors, temp records and instance ids.</summary>
public unsafe class BRGRendererAnim : BRGRenderLOD
{
    public Vector4* animData;
    /// <summary>
    /// Stays in main memory: neither this array nor instancesID is uploaded or named in the
    /// metadata.
    /// </summary>
    public Int2x4* animDataTemp;
    public int* instancesID;
    public uint byteAddressAnimData;

    public override void PopulateInstanceDataBuffer()
    {
        // Both choices agree with maxInstancePerWindwow, since raw mode sets that to
        // kNumInstances.
        int P = UseConstantBuffer ? maxInstancePerWindwow : kNumInstances;
        AllocateCommon(P);
        // Sized for one section only, unlike the two arrays below, so index it up to kNumInstances
        // and not totalCount.
        instancesID = (int*)NativeMemory.AllocZeroed((nuint)Math.Max(1, kNumInstances), sizeof(int));
        animData = (Vector4*)NativeMemory.AllocZeroed((nuint)Math.Max(1, totalCount), (nuint)sizeof(Vector4));
        animDataTemp = (Int2x4*)NativeMemory.AllocZeroed((nuint)Math.Max(1, totalCount), (nuint)sizeof(Int2x4));
        // Follows the two matrix arrays and the colours: 112 * P bytes, or 57344 for 512 instances
        // per window. The vectors then end at 65536, exactly filling a window of that size.
        byteAddressAnimData = (uint)((kSizeOfPackedMatrix * 2 + kSizeOfFloat4) * P);

        Span<MetadataValue> meta = stackalloc MetadataValue[4];
        // The flag bit marks the value as the start of a per-instance array; the remaining bits
        // carry the byte offset within the batch's window.
        meta[0] = new MetadataValue { NameID = ShaderProperty.ObjectToWorld, Value = MetadataValue.PerInstanceBit | byteAddressObjectToWorld };
        meta[1] = new MetadataValue { NameID = ShaderProperty.WorldToObject, Value = MetadataValue.PerInstanceBit | byteAddressWorldToObject };
        meta[2] = new MetadataValue { NameID = ShaderProperty.BaseColor, Value = MetadataValue.PerInstanceBit | byteAddressColor };
        meta[3] = new MetadataValue { NameID = ShaderProperty.AnimData, Value = MetadataValue.PerInstanceBit | byteAddressAnimData };
        AddBatches(meta);
    }

    protected override void Upload()
    {
        base.Upload();
        int P = maxInstancePerWindwow;
        if (UseConstantBuffer)
        {
            // Repeats the base upload's walk with its own window counter. Any change to how
            // sections are split there must be made here too, or vectors end up beside the wrong
            // instances.
            int window = 0;
            for (int l = 0; l < lodLevel; l++)
            {
                int n = visableArray[l];
                int start = kNumInstances * l;
                while (n > 0)
                {
                    int k = Math.Min(P, n);
                    m_InstanceData.SetData(animData + start, (long)window * alignedGPUWindowSize + byteAddressAnimData, (long)k * kSizeOfFloat4);
                    window++;
                    n -= k;
                    start += k;
                }
            }
        }
        else
        {
            // Counts instances already placed, like d in the base upload, so each vector keeps the
            // same index as its colour.
            long b = 0;
            for (int i = 0; i < batchCount; i++)
            {
                int c = i < lodLevel ? visableArray[i] : 0;
                long from = (long)kNumInstances * i;
                if (c > 0 && from < totalCount)
                    m_InstanceData.SetData(animData + from, byteAddressAnimData + b * kSizeOfFloat4, (long)c * kSizeOfFloat4);
                b += c;
            }
        }
    }

    public Vector4* GetAnimDataPtr() => animData;
    public Int2x4* GetAnimDataTempPtr() => animDataTemp;
    public int* GetInstancesIDPtr() => instancesID;

    public override void Dispose()
    {
        base.Dispose();
        Free(ref animData);
        Free(ref animDataTemp);
        Free(ref instancesID);
    }
}

/// <summary>Colour-only renderer (three metadata entries, no animation data).</summary>
public unsafe class BRGRendererNor : BRGRenderLOD
{
    public override void PopulateInstanceDataBuffer()
    {
        // Needs no mode check: BufferCountForInstances has already set this to the window's
        // capacity or, in raw mode, to the whole group's.
        AllocateCommon(maxInstancePerWindwow);
        Span<MetadataValue> meta = stackalloc MetadataValue[3];
        meta[0] = new MetadataValue { NameID = ShaderProperty.ObjectToWorld, Value = MetadataValue.PerInstanceBit | byteAddressObjectToWorld };
        meta[1] = new MetadataValue { NameID = ShaderProperty.WorldToObject, Value = MetadataValue.PerInstanceBit | byteAddressWorldToObject };
        meta[2] = new MetadataValue { NameID = ShaderProperty.BaseColor, Value = MetadataValue.PerInstanceBit | byteAddressColor };
        AddBatches(meta);
    }
}
