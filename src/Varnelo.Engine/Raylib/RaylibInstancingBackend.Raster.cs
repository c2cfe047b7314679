using System.Numerics;
using Raylib_cs;
using Varnelo.Engine.App;

namespace Varnelo.Engine.Instancing;

public sealed unsafe partial class RaylibInstancingBackend
{
    private PixelRaster _raster;
    private bool _layerUsed, _warnedShape;
    private uint _layerTexture, _layerVao, _layerVbo;
    private int _layerTexW, _layerTexH;
    private Program _layerProgram;

    private void DrawRaster(BatchRendererGroup group, in BatchCullingContext view, in BatchCullingOutputDrawCommands output)
    {
        _raster ??= new PixelRaster();
        int w = Math.Max(1, view.viewportWidth), h = Math.Max(1, view.viewportHeight);
        if (!_layerUsed)
        {
            _raster.Resize(w, h);
            _raster.Clear();
            _layerUsed = true;
        }
        float pixelsPerUnit = h / (2f * view.viewHalfSize.Y);
        var light = new Vector4(view.lightColor.X, view.lightColor.Y, view.lightColor.Z, 1f);
        var sides = State(group).MeshSide;
        for (int c = 0; c < output.drawCommandCount; c++)
        {
            var cmd = output.drawCommands[c];
            if (cmd.visibleCount <= 0 || (uint)cmd.batchID.value >= (uint)group.BatchCount) continue;
            ref var batch = ref group.Batches[cmd.batchID.value];
            if (!batch.live || batch.buffer == null || !batch.hasObjectToWorld) continue;
            int mesh = cmd.meshID.value;
            if ((uint)mesh >= (uint)sides.Length) continue;
            if (sides[mesh] <= 0)
            {
                if (!_warnedShape) Log.Warning("instanced drawing: the raster path draws square meshes only; a group with another mesh is skipped");
                _warnedShape = true;
                continue;
            }
            var mat = (uint)cmd.materialID.value < (uint)group.Materials.Count ? group.Materials[cmd.materialID.value] : null;
            var tint = (mat?.color ?? Vector4.One) * light;
            int first = output.visibleInstances != null ? output.visibleInstances[cmd.visibleOffset] : cmd.visibleOffset;
            int count = cmd.visibleCount;
            if (first < 0) continue;
            // The layer reads the uploaded arrays where they lie; a range that was not uploaded is not drawn.
            byte* o2w = batch.buffer.SourceOf(batch.offset + batch.objectToWorld + (long)first * 48, (long)count * 48);
            if (o2w == null) continue;
            byte* color = batch.hasColor ? batch.buffer.SourceOf(batch.offset + batch.color + (long)first * 16, (long)count * 16) : null;
            _raster.Draw(o2w, color, count, view.viewCenter, view.viewHalfSize, sides[mesh] * pixelsPerUnit, tint);
            DrawCalls++;
            DrawnInstances += count;
        }
    }

    private Vector2[] _layerQuads = new Vector2[6 * 64];

    /// <summary>Share of the window the raster layer was composited over in the last frame that drew it (benchmarks report it).</summary>
    public double LayerCoverage { get; private set; }

    /// <summary>Share of the window the last frame on the raster path uploaded of the layer.</summary>
    public double LayerUploaded { get; private set; }

    // The layer's quads in clip space (the layer shader maps them to the texture 1:1); returns how many.
    // One quad per run of used tiles in a band, trimmed to what the fill wrote into them. A quad costs
    // software GL as much as some hundred composited pixels, so a run is not split to skip what lies
    // between its tiles' pixels.
    private int LayerQuads()
    {
        int bands = _raster.BandCount, tiles = _raster.TilesX, n = 0;
        long covered = 0;
        float sx = 2f / _raster.Width, sy = 2f / _raster.Height;
        for (int b = 0; b < bands; b++)
            for (int t = 0; t < tiles; t++)
            {
                var k = _raster.Bounds(b, t);
                if (!k.Used) continue;
                int x0 = k.x0, x1 = k.x1, y0 = k.y0, y1 = k.y1;
                while (t + 1 < tiles)
                {
                    var next = _raster.Bounds(b, t + 1);
                    if (!next.Used) break;
                    t++;
                    x1 = next.x1;
                    y0 = Math.Min(y0, next.y0);
                    y1 = Math.Max(y1, next.y1);
                }
                if (6 * (n + 1) > _layerQuads.Length) Array.Resize(ref _layerQuads, _layerQuads.Length * 2);
                covered += (long)(x1 - x0) * (y1 - y0);
                float qx0 = x0 * sx - 1, qx1 = x1 * sx - 1, qy0 = y0 * sy - 1, qy1 = y1 * sy - 1;
                int q = 6 * n++;
                _layerQuads[q] = new(qx0, qy0); _layerQuads[q + 1] = new(qx1, qy0); _layerQuads[q + 2] = new(qx1, qy1);
                _layerQuads[q + 3] = new(qx0, qy0); _layerQuads[q + 4] = new(qx1, qy1); _layerQuads[q + 5] = new(qx0, qy1);
            }
        LayerCoverage = covered / ((double)_raster.Width * _raster.Height);
        if (n == 0 || GlNative.BindBuffer == null || GlNative.BufferData == null) return n;
        GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, _layerVbo);
        fixed (Vector2* q = _layerQuads) GlNative.BufferData(GlNative.GL_ARRAY_BUFFER, (nint)(6 * n * sizeof(Vector2)), q, GlNative.GL_STREAM_DRAW);
        GlNative.BindBuffer(GlNative.GL_ARRAY_BUFFER, 0);
        return n;
    }

    // Only what the fill wrote goes up, and only that is drawn; the rest of the texture is never sampled.
    // Bands that hold pixels go up together, each run of them as the columns and rows their bounds cover:
    // a night's stars at the top and its crowd at the bottom no longer send every row between them.
    private void UploadLayer()
    {
        int from = _raster.DirtyFrom, to = _raster.DirtyTo, width = _raster.Width;
        if (GlNative.TexSubImage2D == null || GlNative.PixelStorei == null || GlNative.BindTexture == null)
        {
            Rlgl.UpdateTexture(_layerTexture, 0, from, width, to - from, PixelFormat.UncompressedR8G8B8A8, _raster.Pixels + (long)from * width);
            LayerUploaded = (to - from) / (double)_raster.Height;
            return;
        }
        GlNative.BindTexture(GlNative.GL_TEXTURE_2D, _layerTexture);
        GlNative.PixelStorei(GlNative.GL_UNPACK_ROW_LENGTH, width);
        PixelRaster.TileBounds run = default;
        long uploaded = 0;
        for (int b = from / _raster.BandRows, last = Math.Min(_raster.BandCount - 1, (to - 1) / _raster.BandRows); b <= last + 1; b++)
        {
            if (b <= last && _raster.BandBounds(b, out var k))
            {
                if (!run.Used) { run = k; continue; }
                run.x0 = Math.Min(run.x0, k.x0);
                run.x1 = Math.Max(run.x1, k.x1);
                run.y1 = k.y1;
                continue;
            }
            if (!run.Used) continue;
            GlNative.TexSubImage2D(GlNative.GL_TEXTURE_2D, 0, run.x0, run.y0, run.x1 - run.x0, run.y1 - run.y0, GlNative.GL_RGBA, GlNative.GL_UNSIGNED_BYTE,
                _raster.Pixels + (long)run.y0 * width + run.x0);
            uploaded += (long)(run.x1 - run.x0) * (run.y1 - run.y0);
            run = default;
        }
        LayerUploaded = uploaded / ((double)width * _raster.Height);
        // Raylib's own uploads take rows as they come.
        GlNative.PixelStorei(GlNative.GL_UNPACK_ROW_LENGTH, 0);
        GlNative.BindTexture(GlNative.GL_TEXTURE_2D, 0);
    }

    private void CompositeLayer()
    {
        if (_layerProgram == null)
        {
            _layerProgram = Load("Layer", false, "Layer.vs", "Layer.fs");
            if (_layerProgram == null) return;
            _layerVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_layerVao);
            var quad = stackalloc Vector2[6] { new(-1, -1), new(1, -1), new(1, 1), new(-1, -1), new(1, 1), new(-1, 1) };
            _layerVbo = Rlgl.LoadVertexBuffer(quad, 6 * sizeof(Vector2), false);
            Rlgl.SetVertexAttribute(0, 2, (int)GlNative.GL_FLOAT, false, 8, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.DisableVertexArray();
        }
        if (_layerTexture == 0 || _layerTexW != _raster.Width || _layerTexH != _raster.Height)
        {
            if (_layerTexture != 0) Rlgl.UnloadTexture(_layerTexture);
            _layerTexture = Rlgl.LoadTexture(null, _raster.Width, _raster.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.TextureParameters(_layerTexture, 0x2800 /* mag filter */, 0x2600 /* nearest */);
            Rlgl.TextureParameters(_layerTexture, 0x2801 /* min filter */, 0x2600);
            _layerTexW = _raster.Width;
            _layerTexH = _raster.Height;
        }
        // Every group of the frame was placed as it was drawn; one fill lays them all down, in order.
        _raster.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_raster.DirtyTo <= _raster.DirtyFrom) return;
        UploadLayer();
        // Drawn only over the tiles that hold pixels, each band's runs of them as one quad: a night's crowd
        // along the ground and a few pixels high in the sky leave most of the rows between them clear.
        int quads = LayerQuads();
        if (quads == 0) return;
        var rows = new Vector2(0, 1);
        // The layer is premultiplied: source × 1, destination × (1 − source alpha). Changing the blend
        // mode flushes Raylib's own batch (which unbinds programs), so it goes before our bindings.
        Rlgl.SetBlendFactors(1, 0x0303, 0x8006);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.EnableShader(_layerProgram.Id);
        Rlgl.SetUniform(_layerProgram.View, &rows, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_layerTexture);
        Rlgl.EnableVertexArray(_layerVao);
        Rlgl.DrawVertexArray(0, 6 * quads);
        Rlgl.DisableVertexArray();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
