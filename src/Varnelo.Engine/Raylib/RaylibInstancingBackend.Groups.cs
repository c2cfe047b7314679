/*
 * Builds the GL objects that drawing a group needs and caches them on the group's BackendState:
 * one vertex array, plus a static buffer of 2D positions for each mesh. The draw paths call State,
 * which returns the cached set or makes a new one. ReleaseGroup frees the set and clears the slot,
 * so the next draw builds afresh.
 */
using System.Numerics;
using Raylib_cs;

namespace Varnelo.Engine.Instancing;

public sealed unsafe partial class RaylibInstancingBackend
{
    private sealed class GroupState
    {
        public uint Vao;
        public uint[] MeshVbo = Array.Empty<uint>();
        /// <summary>
        /// The sign picks the draw call: -4 is a four-vertex triangle strip, while 6 is a plain
        /// list of two triangles.
        /// </summary>
        public int[] MeshVertexCount = Array.Empty<int>();
        public float[] MeshSide = Array.Empty<float>();
    }

    public void ReleaseGroup(BatchRendererGroup group)
    {
        if (group.BackendState is GroupState s)
        {
            foreach (var v in s.MeshVbo) if (v != 0) Rlgl.UnloadVertexBuffer(v);
            if (s.Vao != 0) Rlgl.UnloadVertexArray(s.Vao);
        }
        group.BackendState = null;
    }

    private GroupState State(BatchRendererGroup g)
    {
        // Mesh count is the only staleness test; a different count rebuilds every buffer.
        if (g.BackendState is GroupState s && s.MeshVbo.Length == g.Meshes.Count) return s;
        if (g.BackendState is GroupState) ReleaseGroup(g);
        s = new GroupState { Vao = Rlgl.LoadVertexArray() };
        int n = g.Meshes.Count;
        s.MeshVbo = new uint[n];
        s.MeshVertexCount = new int[n];
        s.MeshSide = new float[n];
        for (int i = 0; i < n; i++)
        {
            var m = g.Meshes[i];
            s.MeshSide[i] = m.SquareSide();
            Vector2[] pos;
            int vc;
            if (s.MeshSide[i] > 0 && GlNative.DrawArraysInstanced != null)
            {
                // A square is one four-vertex strip: a third fewer vertices per instance than two triangles.
                float h = s.MeshSide[i] * 0.5f;
                pos = new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(-h, h), new Vector2(h, h) };
                vc = -4;
            }
            else
            {
                // Triangles expanded to a flat vertex list: no index buffer for a handful of triangles.
                vc = m.triangles.Length;
                // At least one element, since fixed yields a null pointer for an empty array; vc
                // itself stays 0.
                pos = new Vector2[Math.Max(1, vc)];
                for (int k = 0; k < vc; k++)
                {
                    int idx = m.triangles[k];
                    // An index out of range, negative included, leaves its corner at (0, 0) and
                    // the vertex count unchanged.
                    if ((uint)idx < (uint)m.vertices.Length) pos[k] = new Vector2(m.vertices[idx].X, m.vertices[idx].Y);
                }
            }
            fixed (Vector2* p = pos) s.MeshVbo[i] = Rlgl.LoadVertexBuffer(p, pos.Length * sizeof(Vector2), false);
            s.MeshVertexCount[i] = vc;
        }
        g.BackendState = s;
        return s;
    }
}
