using System.Numerics;

namespace Varnelo.Engine.Instancing;

/// <summary>A small mesh drawn once per instance (usually a unit quad).</summary>
public sealed class InstanceMesh
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();
    public Vector2[] uv = Array.Empty<Vector2>();

    /// <summary>A quad of side <paramref name="side"/> centred on the origin (two triangles).</summary>
    public static InstanceMesh Quad(float side = 1f)
    {
        float h = side * 0.5f;
        return new InstanceMesh
        {
            vertices = new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
    }

    /// <summary>Copy with x scaled by <paramref name="sx"/>, y by <paramref name="sy"/> and z flattened to 0.</summary>
    public InstanceMesh Scaled(float sx, float sy)
    {
        var v = new Vector3[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(vertices[i].X * sx, vertices[i].Y * sy, 0);
        return new InstanceMesh { vertices = v, triangles = (int[])triangles.Clone(), uv = (Vector2[])uv.Clone() };
    }

    /// <summary>
    /// Side of the square this mesh covers when it is an axis-aligned square centred on the origin
    /// (the shape a GL point can stand in for); 0 otherwise.
    /// </summary>
    public float SquareSide()
    {
        if (vertices.Length == 0) return 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in vertices)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        float w = maxX - minX, h = maxY - minY;
        if (w <= 0 || MathF.Abs(w - h) > 1e-4f * w) return 0;
        if (MathF.Abs(minX + maxX) > 1e-4f * w || MathF.Abs(minY + maxY) > 1e-4f * w) return 0;
        // Every vertex must sit on a corner, or the mesh is not the full square.
        foreach (var p in vertices)
        {
            bool cx = MathF.Abs(p.X - minX) < 1e-4f * w || MathF.Abs(p.X - maxX) < 1e-4f * w;
            bool cy = MathF.Abs(p.Y - minY) < 1e-4f * w || MathF.Abs(p.Y - maxY) < 1e-4f * w;
            if (!cx || !cy) return 0;
        }
        return triangles.Length >= 6 ? w : 0;
    }
}

/// <summary>Material of an instanced group: which shader pair draws it and a colour it multiplies by.</summary>
public sealed class InstanceMaterial
{
    /// <summary>Shader name under the shader folder (without extension).</summary>
    public string shader = "Pixel";
    public Vector4 color = Vector4.One;
}
