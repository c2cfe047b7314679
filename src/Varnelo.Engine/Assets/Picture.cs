using System.Numerics;

namespace Varnelo.Engine.Assets;

/// <summary>
/// A decoded picture: straight (non-premultiplied) RGBA, 8 bits per channel, stored row-major with
/// row 0 at the top as files store it. <see cref="GetPixel"/> counts rows from the bottom, the way
/// pixel maps are built.
/// </summary>
public sealed class Picture
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>0xAABBGGRR per pixel (R in the low byte), top row first.</summary>
    public readonly uint[] Rgba;

    public Picture(int width, int height, uint[] rgba = null)
    {
        Width = width;
        Height = height;
        Rgba = rgba ?? new uint[width * height];
    }

    /// <summary>Colour at (column, row) with row 0 the bottom row; channels 0 to 1.</summary>
    public Vector4 GetPixel(int column, int row)
    {
        uint c = Rgba[(Height - 1 - row) * Width + column];
        return new Vector4((c & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, ((c >> 16) & 0xFF) / 255f, (c >> 24) / 255f);
    }

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | (g << 8) | (b << 16) | (a << 24));
}
