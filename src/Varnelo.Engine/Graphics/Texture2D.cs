using Varnelo.Engine.Assets;

namespace Varnelo.Engine.Graphics;

/// <summary>
/// A picture the back end can draw. The GPU copy is made lazily by the window back end on first
/// draw; pictures are sampled with nearest filtering so pixels stay square.
/// </summary>
public sealed class Texture2D
{
    public readonly string name;
    public readonly Picture picture;
    public int width => picture.Width;
    public int height => picture.Height;

    /// <summary>Repeat the picture outside [0, 1] (parallax layers and the ground strip scroll).</summary>
    public bool repeat;

    /// <summary>Back end's handle (0 = not uploaded yet).</summary>
    internal uint gpuId;
    internal int gpuVersion = -1;
    internal bool gpuRepeat;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the back end uploads the picture again.</summary>
    public int version { get; private set; }

    public Texture2D(Picture picture, string name = null)
    {
        this.picture = picture ?? new Picture(1, 1);
        this.name = name ?? "";
    }

    public void MarkChanged() => version++;

    private int _rowsVersion = -1, _top, _bottom;

    /// <summary>The rows [top, bottom) that hold a pixel that is not fully transparent (row 0 at the top); worked out once per change.</summary>
    public void ContentRows(out int top, out int bottom)
    {
        if (_rowsVersion != version)
        {
            _rowsVersion = version;
            int w = picture.Width, h = picture.Height;
            var px = picture.Rgba;
            bool Empty(int y)
            {
                for (int x = 0; x < w; x++)
                    if (px[y * w + x] >> 24 != 0) return false;
                return true;
            }
            _top = 0;
            while (_top < h && Empty(_top)) _top++;
            _bottom = h;
            while (_bottom > _top && Empty(_bottom - 1)) _bottom--;
            if (_top == _bottom) _top = _bottom = 0; // nothing at all
        }
        top = _top;
        bottom = _bottom;
    }

    private int _columnsVersion = -1;
    private int[] _columnTop = System.Array.Empty<int>(), _columnBottom = System.Array.Empty<int>();

    /// <summary>
    /// For each column, the longest run of fully opaque pixels [top, bottom) (row 0 at the top; empty
    /// when the column has none): whatever is drawn under it is hidden. Worked out once per change.
    /// </summary>
    public void OpaqueColumns(out int[] top, out int[] bottom)
    {
        if (_columnsVersion != version)
        {
            _columnsVersion = version;
            int w = picture.Width, h = picture.Height;
            var px = picture.Rgba;
            _columnTop = new int[w];
            _columnBottom = new int[w];
            for (int x = 0; x < w; x++)
            {
                int run = 0, bestTop = 0, bestBottom = 0;
                for (int y = 0; y < h; y++)
                {
                    run = px[y * w + x] >> 24 == 0xFF ? run + 1 : 0;
                    if (run > bestBottom - bestTop)
                    {
                        bestTop = y + 1 - run;
                        bestBottom = y + 1;
                    }
                }
                _columnTop[x] = bestTop;
                _columnBottom[x] = bestBottom;
            }
        }
        top = _columnTop;
        bottom = _columnBottom;
    }

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>Whether every pixel is fully opaque (worked out once per change of the picture).</summary>
    public bool opaque
    {
        get
        {
            if (_opaqueVersion == version) return _opaque;
            _opaqueVersion = version;
            _opaque = picture.Width > 0 && picture.Height > 0;
            var px = picture.Rgba;
            for (int i = 0; i < px.Length && _opaque; i++) _opaque = px[i] >> 24 == 0xFF;
            return _opaque;
        }
    }

    /// <summary>A 1×1 white texture for flat rectangles.</summary>
    public static readonly Texture2D White = new(new Picture(1, 1, new[] { 0xFFFFFFFFu }), "white");
}

/// <summary>Animation layout of a sprite sheet: row = animation index, columns = frames.</summary>
public sealed class SpriteSheet
{
    /// <summary>Frames in each row (rows may differ in length).</summary>
    public int[] framesPerRow;
    public int frameWidth, frameHeight;
    public float framesPerSecond = 8f;

    public int rows => framesPerRow?.Length ?? 0;
}

/// <summary>
/// A rectangle of a texture drawn as one sprite. <see cref="rect"/> is in texture pixels with y
/// down from the top; <see cref="pivot"/> is in [0, 1] from the bottom-left. A sprite with a
/// <see cref="sheet"/> is an animation: its rect is the whole sheet and frames are picked by "_AnimData".
/// </summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture;
    public int x, y, width, height;
    public float pivotX = 0.5f, pivotY = 0.5f;
    /// <summary>Texture pixels per world unit: 0.5 makes a picture pixel 2 world units.</summary>
    public float pixelsPerUnit = 0.5f;
    public SpriteSheet sheet;

    public Sprite(Texture2D texture, int x, int y, int width, int height, string name = null)
    {
        this.texture = texture;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.name = name ?? texture?.name ?? "";
    }

    public static Sprite FromTexture(Texture2D texture, string name = null) =>
        new(texture, 0, 0, texture.width, texture.height, name ?? texture.name);

    /// <summary>Width and height of one frame in world units.</summary>
    public float worldWidth => (sheet != null ? sheet.frameWidth : width) / pixelsPerUnit;
    public float worldHeight => (sheet != null ? sheet.frameHeight : height) / pixelsPerUnit;

    /// <summary>
    /// Texture rectangle of the frame for an animation vector (row, flash, time offset, _) at game
    /// time <paramref name="time"/>. Rows past the last use the last row; a row's frames loop.
    /// </summary>
    public void FrameRect(float row, float timeOffset, float time, out int fx, out int fy, out int fw, out int fh)
    {
        if (sheet == null || sheet.rows == 0)
        {
            fx = x; fy = y; fw = width; fh = height;
            return;
        }
        int r = Math.Clamp((int)row, 0, sheet.rows - 1);
        int frames = Math.Max(1, sheet.framesPerRow[r]);
        double t = (time + timeOffset) * sheet.framesPerSecond;
        if (double.IsNaN(t) || double.IsInfinity(t)) t = 0;
        int f = (int)(((long)Math.Floor(t) % frames + frames) % frames);
        fw = sheet.frameWidth;
        fh = sheet.frameHeight;
        fx = x + f * fw;
        fy = y + r * fh;
    }
}
