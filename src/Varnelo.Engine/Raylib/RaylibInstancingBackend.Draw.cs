using System.Numerics;
using Raylib_cs;

namespace Varnelo.Engine.Instancing;

public sealed unsafe partial class RaylibInstancingBackend
{
    public void Draw(BatchRendererGroup group, in BatchCullingContext view, in BatchCullingOutputDrawCommands output)
    {
        if (view.viewHalfSize.X <= 0 || view.viewHalfSize.Y <= 0) return;
        for (int c = 0; c < output.drawCommandCount; c++) _frameInstances += Math.Max(0, output.drawCommands[c].visibleCount);
        if (Path == InstancedDrawPath.Raster)
        {
            DrawRaster(group, view, output);
            return;
        }
        // Whatever Raylib has batched so far (background) goes first.
        Rlgl.DrawRenderBatchActive();
        var st = State(group);
        var uView = new Vector4(1f / view.viewHalfSize.X, 1f / view.viewHalfSize.Y,
            -view.viewCenter.X / view.viewHalfSize.X, -view.viewCenter.Y / view.viewHalfSize.Y);
        float pixelsPerUnit = view.viewportHeight / (2f * view.viewHalfSize.Y);

        Rlgl.EnableVertexArray(st.Vao);
        int* vp = stackalloc int[4];
        for (int c = 0; c < output.drawCommandCount; c++)
        {
            var cmd = output.drawCommands[c];
            if (cmd.visibleCount <= 0) continue;
            if ((uint)cmd.batchID.value >= (uint)group.BatchCount) continue;
            ref var batch = ref group.Batches[cmd.batchID.value];
            if (!batch.live || batch.buffer == null || !batch.hasObjectToWorld) continue;
            int mesh = cmd.meshID.value;
            if ((uint)mesh >= (uint)group.Meshes.Count) continue;
            var mat = (uint)cmd.materialID.value < (uint)group.Materials.Count ? group.Materials[cmd.materialID.value] : null;
            string shader = mat?.shader ?? "Pixel";
            Vector4 tint = (mat?.color ?? Vector4.One) * new Vector4(view.lightColor.X, view.lightColor.Y, view.lightColor.Z, 1f);

            float side = st.MeshSide[mesh];
            // Points stand in for the mesh only when it is a centred square and the largest pixel fits a point.
            bool points = Path == InstancedDrawPath.Points && _pointsOk && side > 0 && side * pixelsPerUnit * 8f <= _maxPointSize;
            var prog = Load(shader, points);
            if (prog == null) continue;

            int first = output.visibleInstances != null ? output.visibleInstances[cmd.visibleOffset] : cmd.visibleOffset;
            int count = cmd.visibleCount;
            if (first < 0) continue;
            // Only what this shader reads goes to the GPU, and only if all of it was uploaded.
            var buffer = batch.buffer;
            byte* o2wSource = buffer.SourceOf(batch.offset + batch.objectToWorld + (long)first * 48, (long)count * 48);
            if (o2wSource == null) continue;
            byte* colorSource = batch.hasColor && prog.Color >= 0 ? buffer.SourceOf(batch.offset + batch.color + (long)first * 16, (long)count * 16) : null;
            byte* animSource = batch.hasAnimData && prog.Anim >= 0 ? buffer.SourceOf(batch.offset + batch.animData + (long)first * 16, (long)count * 16) : null;
            long o2w, color, anim = -1;
            if (side > 0 && animSource == null && GlNative.MapBufferRange != null)
            {
                count = StreamOnScreen(o2wSource, colorSource, count, view, side * pixelsPerUnit, points, out o2w, out color);
                if (count <= 0) continue;
            }
            else
            {
                o2w = Stream(o2wSource, (long)count * 48);
                if (o2w < 0) continue;
                color = Stream(colorSource, (long)count * 16);
                anim = Stream(animSource, (long)count * 16);
            }

            Rlgl.EnableShader(prog.Id);
            Rlgl.SetUniform(prog.View, &uView, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(prog.Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
            int divisor = points ? 0 : 1;

            Rlgl.EnableVertexBuffer(_stream);
            Attribute(prog.O2w0, o2w, 48, divisor);
            Attribute(prog.O2w1, o2w + 16, 48, divisor);
            Attribute(prog.O2w2, o2w + 32, 48, divisor);
            if (color >= 0) Attribute(prog.Color, color, 16, divisor);
            else Constant(prog.Color, Vector4.One);
            if (anim >= 0) Attribute(prog.Anim, anim, 16, divisor);
            else Constant(prog.Anim, Vector4.Zero);

            if (points)
            {
                // GL may drop a wide point whose centre leaves the viewport, so a pixel at the screen edge
                // would pop out whole. Widen the viewport by half the largest point (fragments outside the
                // target are discarded anyway) and shrink the projection to match.
                Viewport(view, vp);
                int w = Math.Max(1, vp[2]), h = Math.Max(1, vp[3]);
                // Point sizes are in framebuffer pixels, which a high-density screen may have more of than the view says.
                float scale = side * h / (2f * view.viewHalfSize.Y);
                Rlgl.SetUniform(prog.PointScale, &scale, (int)ShaderUniformDataType.Float, 1);
                int m = (int)MathF.Ceiling(Math.Min(_maxPointSize, scale * 8f) * 0.5f);
                var wide = new Vector4(uView.X * w / (w + 2f * m), uView.Y * h / (h + 2f * m), uView.Z * w / (w + 2f * m), uView.W * h / (h + 2f * m));
                Rlgl.SetUniform(prog.View, &wide, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.Viewport(vp[0] - m, vp[1] - m, w + 2 * m, h + 2 * m);
                // Cheap, and the size comes from the shader even if something else turned the state off.
                GlNative.Enable(GlNative.GL_PROGRAM_POINT_SIZE);
                GlNative.DrawArrays(GlNative.GL_POINTS, 0, count);
                Rlgl.Viewport(vp[0], vp[1], vp[2], vp[3]);
            }
            else
            {
                Rlgl.EnableVertexBuffer(st.MeshVbo[mesh]);
                Rlgl.SetVertexAttribute(0, 2, (int)GlNative.GL_FLOAT, false, 8, 0);
                Rlgl.SetVertexAttributeDivisor(0, 0);
                Rlgl.EnableVertexAttribute(0);
                int vc = st.MeshVertexCount[mesh];
                if (vc < 0) GlNative.DrawArraysInstanced(GlNative.GL_TRIANGLE_STRIP, 0, -vc, count);
                else Rlgl.DrawVertexArrayInstanced(0, vc, count);
                Rlgl.DisableVertexAttribute(0);
            }
            DisableAttribute(prog.O2w0); DisableAttribute(prog.O2w1); DisableAttribute(prog.O2w2);
            DisableAttribute(prog.Color); DisableAttribute(prog.Anim);
            DrawCalls++;
            DrawnInstances += count;
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    // Squares go to the stream only if they reach the view, in their order: the picture is the same,
    // and neither the upload nor GL's vertex work is spent on squares it would clip (about a fifth of
    // the points path's cost where half the group is off screen). A point's square is as wide as its
    // matrix's first column is long (and at least a pixel); a mesh square may be turned or sheared, so
    // both columns bound it. Returns how many were copied.
    private int StreamOnScreen(byte* o2wSource, byte* colorSource, int count, in BatchCullingContext view, float sidePixels, bool points, out long o2w, out long color)
    {
        o2w = color = -1;
        byte* mo = Map((long)count * 48, out o2w);
        if (mo == null) return 0;
        // Two mappings of one buffer cannot be open at once: matrices first, colours gathered after.
        float pixelsPerUnit = view.viewportHeight / (2f * view.viewHalfSize.Y);
        float onePixel = 1f / pixelsPerUnit;
        float cx = view.viewCenter.X, cy = view.viewCenter.Y, hx = view.viewHalfSize.X, hy = view.viewHalfSize.Y;
        if (_keep.Length < count) _keep = new int[Math.Max(count, _keep.Length * 2)];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            float* m = (float*)(o2wSource + (long)i * 48);
            float s = MathF.Sqrt(m[0] * m[0] + m[1] * m[1]);
            float half;
            if (points)
            {
                if (s == 0) continue;
                half = MathF.Max(s * sidePixels, 1f) * 0.5f * onePixel + onePixel;
            }
            else half = (s + MathF.Sqrt(m[3] * m[3] + m[4] * m[4])) * sidePixels * 0.5f * onePixel + onePixel;
            if (MathF.Abs(m[9] - cx) > hx + half || MathF.Abs(m[10] - cy) > hy + half) continue;
            Buffer.MemoryCopy(m, mo + (long)n * 48, 48, 48);
            _keep[n++] = i;
        }
        Unmap();
        StreamedBytes += (long)n * 48;
        if (n == 0 || colorSource == null) return n;
        byte* mc = Map((long)n * 16, out color);
        if (mc == null) return 0;
        for (int k = 0; k < n; k++) *(Vector4*)(mc + (long)k * 16) = *(Vector4*)(colorSource + (long)_keep[k] * 16);
        Unmap();
        StreamedBytes += (long)n * 16;
        return n;
    }

    private int[] _keep = new int[1024];

    // Asked once a frame: a glGet in the draw loop makes a threaded GPU driver wait for its queue.
    private int _viewportX, _viewportY, _viewportW, _viewportH, _viewportFrame = -1;

    private void Viewport(in BatchCullingContext view, int* vp)
    {
        if (_viewportFrame != _frame)
        {
            _viewportFrame = _frame;
            vp[0] = 0; vp[1] = 0; vp[2] = view.viewportWidth; vp[3] = view.viewportHeight;
            if (GlNative.GetIntegerv != null) GlNative.GetIntegerv(GlNative.GL_VIEWPORT, vp);
            _viewportX = vp[0]; _viewportY = vp[1]; _viewportW = vp[2]; _viewportH = vp[3];
        }
        vp[0] = _viewportX; vp[1] = _viewportY; vp[2] = _viewportW; vp[3] = _viewportH;
    }

    private static void Attribute(int loc, long offset, int stride, int divisor)
    {
        if (loc < 0) return;
        Rlgl.SetVertexAttribute((uint)loc, 4, (int)GlNative.GL_FLOAT, false, stride, (int)offset);
        Rlgl.SetVertexAttributeDivisor((uint)loc, divisor);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    private static void DisableAttribute(int loc)
    {
        if (loc >= 0) Rlgl.DisableVertexAttribute((uint)loc);
    }

    private static void Constant(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Rlgl.DisableVertexAttribute((uint)loc);
        Rlgl.SetVertexAttributeDefault(loc, &v, (int)ShaderAttributeDataType.Vec4, 1);
    }
}
