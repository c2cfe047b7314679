using System.Numerics;
using System.Runtime.InteropServices;

namespace Varnelo;

/// <summary>
/// Raw pointers to every group's instance arrays and the camera values, copied by value into every job.
/// Views are indexed by group number. Valid until the next registration (none happens during jobs).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct PackContainerData
{
    /// <summary>Colour, animation and temp views; null in the plain container.</summary>
    public PackContainerDataAnim* ContainerDataAnim;
    public InstanceView<Matrix4x4>* matrixListPtr;
    public InstanceView<PackedMatrix>* objectToWorldPtr;
    public InstanceView<PackedMatrix>* worldToObjectPtr;
    /// <summary>Visible counts per group; entry 0 of a group's view is its visible count.</summary>
    public InstanceView<int>* visableListPtr;
    /// <summary>processor count + 1 generators; entry 0 is shared by the born kernels (draw atomically or per worker).</summary>
    public XorShift* ranPtr;
    /// <summary>Two floats: the camera view's half-width and half-height.</summary>
    public float* m_FrustumPlanes;
    /// <summary>Number of instances held in the disable group.</summary>
    public int* disablePtr;
    public int* maxRenderCountPtr;
    public int* countNeedToRenderPtr;
    /// <summary>Camera position (three floats).</summary>
    public Vector3* camPos;
    public Matrix4x4* MatrixCollectionListPtr;
    /// <summary>Number of registered groups (group numbers at or above it name nothing).</summary>
    public int groupCount;
    /// <summary>Entries in the flat collections.</summary>
    public int collectionCount;
}

/// <summary>The animated container's views and flat collections.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct PackContainerDataAnim
{
    public InstanceView<Vector4>* colorPtr;
    public InstanceView<Vector4>* animDataPtr;
    public InstanceView<Int2x4>* animDataTempPtr;
    public Vector4* colorListCollectionPtr;
    public Vector4* animDataListCollectionPtr;
    public Int2x4* animDataListTempCollectionPtr;
    public InstanceView<int>* instanceIDListPtr;
    public int* instanceIDListCollectiontPtr;
}
