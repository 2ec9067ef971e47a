using System.Numerics;

namespace OddRoom.Engine.Rendering;

/// <summary>
/// A named picture: a rectangle on an atlas page of the sprites bundle, with a pivot and a size
/// in world units. Sprites are immutable and shared; renderers point at them.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int page, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Exact, case-sensitive name; the file name of its source.</summary>
    public string Name { get; }

    /// <summary>Index of the atlas page that holds the pixels.</summary>
    public int Page { get; }

    /// <summary>Left edge on the page, in pixels.</summary>
    public int X { get; }

    /// <summary>Top edge on the page, in pixels.</summary>
    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pivot as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The sprite's own bounds (centre and size) in its local space, pivot at the origin.</summary>
    public Bounds LocalBounds
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(min + size, 0));
        }
    }

    public override string ToString() => Name;
}
