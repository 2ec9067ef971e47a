namespace OddRoom.AssetBaker.Sprites;

/// <summary>How sprites are baked.</summary>
public sealed record SpriteBakeOptions
{
    /// <summary>Pixels per world unit of the baked pictures.</summary>
    public float PixelsPerUnit { get; init; } = SpriteBaker.DefaultPixelsPerUnit;

    /// <summary>
    /// Largest atlas page side, in pixels. 2048 holds a full-screen picture and keeps pages small
    /// enough that a scene holds little it does not draw and one decodes in tens of milliseconds.
    /// </summary>
    public int MaxPageSize { get; init; } = 2048;

    /// <summary>Which scenes draw which sprites; read from the sprites folder's pages.txt when not given.</summary>
    public PageGroups? PageGroups { get; init; }

    /// <summary>The scenes to write page lists for (the names of the Scenes/*.yaml files).</summary>
    public IReadOnlyCollection<string> SceneNames { get; init; } = [];

    /// <summary>Free pixels around each sprite on a page, filled with its extruded edge.</summary>
    public int Padding { get; init; } = 2;

    /// <summary>
    /// Sprites packed before all others onto page(s) of their own: what the first scene draws, so
    /// the game's first frame decodes one small page instead of several large ones.
    /// </summary>
    public IReadOnlySet<string> FirstPageSprites { get; init; } = new HashSet<string>();

    /// <summary>
    /// Pages go into the bundle as BC1/BC3 blocks, which stay compressed on the GPU (a quarter
    /// to an eighth of the memory, and no PNG to decode). Off: PNG pages, for comparing looks.
    /// </summary>
    public bool CompressPages { get; init; } = true;

    /// <summary>
    /// Where compressed pages are kept between bakes, by their pixels: a page whose sprites did
    /// not change is not encoded again. Null encodes every page.
    /// </summary>
    public string? PageCacheFolder { get; init; }

    /// <summary>When set, every page and every sprite is also written there as PNG for looking at.</summary>
    public string? DebugFolder { get; init; }
}
