using System.Numerics;
using Varnelo.Engine.Instancing;

namespace Varnelo;

/// <summary>A render data set: the mesh and material of one render group and its instance capacity.</summary>
public class Data
{
    /// <summary>The first mesh is drawn.</summary>
    public List<InstanceMesh> meshes = new() { InstanceMesh.Quad() };
    public List<InstanceMaterial> materials = new() { new InstanceMaterial() };
    /// <summary>Number of level sections.</summary>
    public int lodLevel = 1;
    /// <summary>Instance capacity per level section.</summary>
    public int knumInstance = 1024;
    public Vector2 scale = Vector2.One;
}

/// <summary>A render data set whose instances are born from a bullet template.</summary>
public class Bullet : Data
{
    public int skillID;
}
