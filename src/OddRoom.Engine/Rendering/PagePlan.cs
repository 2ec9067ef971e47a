namespace OddRoom.Engine.Rendering;

/// <summary>
/// Decides which atlas pages a renderer keeps as textures. The showing scene's pages are
/// required: they are drawn now, whatever they cost. The pages of the scenes that may show next
/// are wanted, nearest scene first, as long as everything wanted fits the budget. Pages nobody
/// wants stay as a cache while the total fits the budget and go, least recently used first, when
/// it does not. No graphics here: the backend asks and does the uploads and releases.
/// </summary>
public sealed class PagePlan
{
    private readonly SpriteBundle _bundle;
    private readonly List<int> _required = new();
    private readonly List<int> _wanted = new();
    private readonly HashSet<int> _wantedSet = new();
    private readonly Dictionary<int, long> _lastUse = new();
    private long _clock;
    private string? _scene;
    private readonly List<string> _next = new();

    /// <param name="blocksOnGpu">
    /// Whether block-compressed pages stay compressed as textures; when the GPU cannot sample
    /// them they are decoded and take as much as any RGBA page.
    /// </param>
    public PagePlan(SpriteBundle bundle, long budgetBytes, bool blocksOnGpu = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(budgetBytes);
        _bundle = bundle;
        BudgetBytes = budgetBytes;
        BlocksOnGpu = blocksOnGpu;
    }

    public bool BlocksOnGpu { get; }

    /// <summary>Texture bytes the pages may take together; the showing scene's pages may exceed it alone.</summary>
    public long BudgetBytes { get; }

    /// <summary>The showing scene's pages; empty when the bundle has no list for it (pages then come as they are drawn).</summary>
    public IReadOnlyList<int> Required => _required;

    /// <summary>The required pages, then those of the next scenes, in the order to prepare them.</summary>
    public IReadOnlyList<int> Wanted => _wanted;

    public bool IsWanted(int page) => _wantedSet.Contains(page);

    /// <summary>
    /// Bytes a page takes as a texture: its blocks when they stay compressed, else RGBA, with
    /// mipmaps when it has them.
    /// </summary>
    public long PageBytes(int page)
    {
        var (w, h) = _bundle.PageSizes[page];
        var format = _bundle.FormatOf(page);
        if (BlocksOnGpu && format != PageFormat.Png)
            return _bundle.PageHasMipmaps(page) ? BlockDecoder.ChainLength(format, w, h) : BlockDecoder.DataLength(format, w, h);
        var bytes = (long)w * h * 4;
        return _bundle.PageHasMipmaps(page) ? bytes + bytes / 3 : bytes;
    }

    /// <summary>Takes the scene showing and those that may follow; cheap when nothing changed.</summary>
    public void Update(string scene, IReadOnlyList<string> next)
    {
        if (scene == _scene && next.SequenceEqual(_next)) return;
        _scene = scene;
        _next.Clear();
        _next.AddRange(next);
        _required.Clear();
        _wanted.Clear();
        _wantedSet.Clear();

        var total = 0L;
        foreach (var page in _bundle.ScenePages(scene) ?? [])
        {
            _required.Add(page);
            Want(page);
            total += PageBytes(page);
        }
        // A next scene is prepared whole or not at all: half its pages would still stall its first frame.
        foreach (var other in next)
        {
            var pages = (_bundle.ScenePages(other) ?? []).Where(p => !_wantedSet.Contains(p)).ToList();
            var cost = pages.Sum(PageBytes);
            if (total + cost > BudgetBytes) continue;
            foreach (var page in pages) Want(page);
            total += cost;
        }
    }

    /// <summary>Notes that a page was drawn this frame (or made resident), for the least-recently-used order.</summary>
    public void Touch(int page) => _lastUse[page] = ++_clock;

    /// <summary>
    /// Of the resident pages, those to release now: pages nobody wants, least recently used first,
    /// until what stays and the required pages still to come fit the budget. Wanted pages are
    /// never released.
    /// </summary>
    public List<int> ToRelease(IEnumerable<int> resident)
    {
        var pages = resident.ToList();
        var total = pages.Sum(PageBytes) + _required.Where(p => !pages.Contains(p)).Sum(PageBytes);
        var release = new List<int>();
        if (total <= BudgetBytes) return release;
        foreach (var page in pages.Where(p => !_wantedSet.Contains(p)).OrderBy(p => _lastUse.GetValueOrDefault(p)).ThenBy(p => p))
        {
            if (total <= BudgetBytes) break;
            release.Add(page);
            total -= PageBytes(page);
        }
        return release;
    }

    private void Want(int page)
    {
        if (_wantedSet.Add(page)) _wanted.Add(page);
    }
}
