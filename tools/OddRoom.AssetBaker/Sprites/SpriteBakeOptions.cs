namespace OddRoom.AssetBaker.Sprites;

/// <summary>How sprites are baked.</summary>
public sealed record SpriteBakeOptions
{
    /// <summary>Pixels per world unit of the baked pictures.</summary>
    public float PixelsPerUnit { get; init; } = SpriteBaker.DefaultPixelsPerUnit;

    /// <summary>Largest atlas page side, in pixels.</summary>
    public int MaxPageSize { get; init; } = 4096;

    /// <summary>Free pixels around each sprite on a page, filled with its extruded edge.</summary>
    public int Padding { get; init; } = 2;

    /// <summary>When set, every page and every sprite is also written there as PNG for looking at.</summary>
    public string? DebugFolder { get; init; }
}
