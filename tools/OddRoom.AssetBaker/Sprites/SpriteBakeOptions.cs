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

    /// <summary>
    /// Sprites packed before all others onto page(s) of their own: what the first scene draws, so
    /// the game's first frame decodes one small page instead of several large ones.
    /// </summary>
    public IReadOnlySet<string> FirstPageSprites { get; init; } = new HashSet<string>();

    /// <summary>When set, every page and every sprite is also written there as PNG for looking at.</summary>
    public string? DebugFolder { get; init; }
}
