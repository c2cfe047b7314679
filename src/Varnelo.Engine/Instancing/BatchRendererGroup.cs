/*
 * Collects what a culling callback may refer to (meshes, materials and batches) and hands out
 * their list positions as ids. A batch only records where each shader property starts inside a
 * GraphicsBuffer; the instance data stays in that buffer. Construction enters the object in the
 * shared Live list, Cull asks the callback for draw commands, and Dispose takes the object out of
 * the list and has the current back end release it.
 */
namespace Varnelo.Engine.Instancing;

/// <summary>
/// One instanced-drawing object: registered meshes and materials, batches over GPU buffers, and a
/// culling callback that returns the draw commands each time the world is drawn. Live objects are
/// drawn in creation order. Main thread only.
/// </summary>
public sealed class BatchRendererGroup : IDisposable
{
    internal struct Batch
    {
        public bool live;
        public GraphicsBuffer buffer;
        public uint offset;
        public uint windowSize;
        /// <summary>
        /// Byte offsets taken from the metadata. Zero is a valid offset, so the has flags below
        /// tell a property at the start from an absent one.
        /// </summary>
        public uint objectToWorld, worldToObject, color, animData;
        public bool hasObjectToWorld, hasWorldToObject, hasColor, hasAnimData;
    }

    internal static readonly List<BatchRendererGroup> Live = new();

    private readonly BatchCullingCallback _callback;
    private readonly IntPtr _userContext;
    internal readonly List<InstanceMesh> Meshes = new();
    internal readonly List<InstanceMaterial> Materials = new();
    internal Batch[] Batches = new Batch[4];
    internal int BatchCount;
    private bool _disposed;

    /// <summary>Back-end state (GL vertex arrays) attached to this object.</summary>
    internal object BackendState;

    public BatchRendererGroup(BatchCullingCallback cullingCallback, IntPtr userContext)
    {
        _callback = cullingCallback;
        _userContext = userContext;
        Live.Add(this);
    }

    public BatchMeshID RegisterMesh(InstanceMesh mesh)
    {
        Meshes.Add(mesh ?? InstanceMesh.Quad());
        return new BatchMeshID(Meshes.Count - 1);
    }

    public BatchMaterialID RegisterMaterial(InstanceMaterial material)
    {
        Materials.Add(material ?? new InstanceMaterial());
        return new BatchMaterialID(Materials.Count - 1);
    }

    public BatchID AddBatch(ReadOnlySpan<MetadataValue> metadata, GraphicsBuffer buffer, uint bufferOffset, uint windowSize)
    {
        if (BatchCount == Batches.Length) Array.Resize(ref Batches, Batches.Length * 2);
        var b = new Batch { live = true, buffer = buffer, offset = bufferOffset, windowSize = windowSize };
        foreach (var m in metadata)
        {
            // The top bit only marks per-instance data: 0x80000040 becomes byte offset 0x40. Ids
            // without a case are ignored, and a repeated id keeps its last offset.
            uint off = m.Value & ~MetadataValue.PerInstanceBit;
            switch (m.NameID)
            {
                case ShaderProperty.ObjectToWorld: b.objectToWorld = off; b.hasObjectToWorld = true; break;
                case ShaderProperty.WorldToObject: b.worldToObject = off; b.hasWorldToObject = true; break;
                case ShaderProperty.BaseColor: b.color = off; b.hasColor = true; break;
                case ShaderProperty.AnimData: b.animData = off; b.hasAnimData = true; break;
            }
        }
        Batches[BatchCount] = b;
        return new BatchID(BatchCount++);
    }

    public void RemoveBatch(BatchID id)
    {
        // The unsigned cast rejects negative ids too: BatchID.Null, -1, becomes 4294967295. The
        // slot is cleared but not reused, so other batches keep their ids; the buffer itself is
        // not disposed here.
        if ((uint)id.value < (uint)BatchCount) Batches[id.value] = default;
    }

    public bool IsDisposed => _disposed;

    /// <summary>Runs the culling callback for a view and returns its draw commands (in frame memory).</summary>
    public BatchCullingOutputDrawCommands Cull(ref BatchCullingContext context)
    {
        var output = default(BatchCullingOutputDrawCommands);
        // Without a callback the output stays zeroed, which means no draw commands.
        _callback?.Invoke(this, ref context, ref output, _userContext);
        return output;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Live.Remove(this);
        InstancingDevice.Backend.ReleaseGroup(this);
        BatchCount = 0;
    }
}
