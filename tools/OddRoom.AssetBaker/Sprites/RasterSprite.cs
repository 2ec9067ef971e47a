using System.Numerics;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>A drawn sprite: straight (not premultiplied) RGBA pixels, rows top to bottom.</summary>
public sealed class RasterSprite
{
    public RasterSprite(string name, int width, int height, byte[] pixels, Vector2 pivot)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Pivot = pivot;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Fraction of the size, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }
}
