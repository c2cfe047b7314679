using System.Numerics;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>A look's source picture with its display offset, pixel scale and base pixel speed.</summary>
public sealed class TextureData
{
    public int pixelID;
    public Vector3 pos;
    public float size = 1f;
    public int speed;
    public Picture texture2D;
}

/// <summary>Timing of one attack: when the hit lands (fraction of the attack), its length and its sound.</summary>
public sealed class AttackData
{
    public float beginTime;
    public int showTime;
    public bool playSound;
    public bool loop;
}

/// <summary>Per-look search extent and attack timing.</summary>
public sealed class EntityMovementData
{
    /// <summary>Where an enemy search starts, in grid cells from the record (x mirrored by facing).</summary>
    public Int2 checkPosBegin;
    /// <summary>Search extent in cells; y is the number of probes.</summary>
    public Int2 checkLen;
    public int angle;
    public int showTime;
    public int showTimeOffset;
    public float rotationTime;
    public AttackData attackData = new();
    public Int2 rotationOffset;
}

/// <summary>Projectile timing template. Kept as data; nothing reads it yet.</summary>
public sealed class EntityBulletData
{
    public Int2 posOffset;
    public int showTime;
    public int showTimeOffset;
    public int shotTime;
    public int shotTimeOffset;
    public int angle;
    public float rotationTime;
    public List<float> attackList = new();
}

/// <summary>
/// One look's pixel map, built once from its picture. The lists belong to this asset and are shared
/// by every copy <see cref="GetPixelData"/> hands out; records copy what they change.
/// </summary>
public sealed unsafe class PixelMapData : IDisposable
{
    /// <summary>Fixed so the same picture always gives the same per-pixel speeds.</summary>
    public const uint Seed = 270369;
    /// <summary>Pixels less opaque than this are holes.</summary>
    public const float OpaqueAlpha = 0.2f;

    public int pixelType;
    public EntityMovementData MovementData;
    public TextureData _textureData;
    /// <summary>Size of the empty map when there is no picture.</summary>
    public int width, height;
    public PixelData _pixelDatas;
    public XorShift ran;

    private bool _built;

    /// <summary>Builds the map on first use; later calls keep the first build.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        var picture = _textureData?.texture2D;
        if (picture == null)
        {
            _pixelDatas = default;
            _pixelDatas.width = width;
            _pixelDatas.height = height;
            return;
        }

        int w = picture.Width, h = picture.Height, n = w * h;
        ran = new XorShift(Seed);
        ref PixelData d = ref _pixelDatas;
        if (!d.map.IsCreated)
        {
            d.pixelPos = new NativeList<Vector4>(n);
            d.pixelColor = new NativeList<Vector4>(n);
            d.map = new NativeList<int>(n);
            d.PosKeyValueDatas = new NativeList<KeyValueData>(n);
        }
        d.speed = _textureData.speed;
        d.size = _textureData.size;
        d.showPos = _textureData.pos;
        d.width = w;
        d.height = h;
        d.pixelCount = 0;

        int step = n == 0 ? 0 : 360 / n;
        float speed = d.speed;
        int k = 0;
        for (int row = 0; row < h; row++)
        {
            for (int column = 0; column < w; column++, k++)
            {
                float r = ran.NextFloat(); // every cell advances the generator, holes too
                Vector4 colour = picture.GetPixel(column, row);
                if (colour.W < OpaqueAlpha)
                {
                    d.map.Add(-1);
                    continue;
                }
                d.map.Add(d.pixelCount);
                d.pixelPos.Add(new Vector4(column, row, step * k, speed + (1.5f * speed - speed) * r));
                d.PosKeyValueDatas.Add(new KeyValueData(d.pixelCount, k));
                d.pixelColor.Add(colour);
                d.pixelCount++;
            }
        }
    }

    /// <summary>A copy of the built map; its lists are shared, not copied.</summary>
    public PixelData GetPixelData()
    {
        Build();
        return _pixelDatas;
    }

    /// <summary>Frees the lists (the asset is unloaded).</summary>
    public void Dispose()
    {
        _pixelDatas.map.Dispose();
        _pixelDatas.PosKeyValueDatas.Dispose();
        _pixelDatas.pixelPos.Dispose();
        _pixelDatas.pixelColor.Dispose();
        _pixelDatas = default;
        _built = false;
    }
}
