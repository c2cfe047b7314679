using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// A look's pixel map: opaque pixels of its picture with their cells, local positions (column, row,
/// angle, speed) and colours. The lists belong to the asset that built them; copies share them.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct PixelData
{
    public int speed;
    public float size;
    public int pixelCount;
    public int width;
    public int height;
    public Vector3 showPos;
    public NativeList<int> map;
    public NativeList<KeyValueData> PosKeyValueDatas;
    public NativeList<Vector4> pixelPos;
    public NativeList<Vector4> pixelColor;
}
