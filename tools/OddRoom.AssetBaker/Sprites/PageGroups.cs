using System.Text.RegularExpressions;

namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// Which scenes draw which sprites, as <c>Sprites/pages.txt</c> says, one line a folder (or a single
/// sprite): <c>Wall1: Room1Wall1*</c>. A sprite belongs to the line of the longest path that is
/// its own (folder/name, without .svg) or one of its folders. Each line's sprites are packed onto
/// pages of their own, and a scene draws from the pages of every line whose patterns match its
/// name (<c>*</c> matches any text). The word <c>mipmaps</c> on a line gives its pages mipmaps.
/// </summary>
public sealed class PageGroups
{
    public const string FileName = "pages.txt";

    private PageGroups(IReadOnlyList<Line> lines) => Lines = lines;

    /// <summary>One declaration: a path under the sprites folder, the scene patterns, whether mipmapped.</summary>
    public sealed record Line(string Path, IReadOnlyList<string> Patterns, bool Mipmaps, int LineNumber)
    {
        private readonly Regex[] _patterns = Patterns.Select(p => new Regex("^" + Regex.Escape(p).Replace("\\*", ".*", StringComparison.Ordinal) + "$", RegexOptions.CultureInvariant)).ToArray();

        public bool Matches(string scene) => _patterns.Any(r => r.IsMatch(scene));
    }

    /// <summary>No declarations: every sprite in one group, and no scene has a list.</summary>
    public static PageGroups None { get; } = new([]);

    public IReadOnlyList<Line> Lines { get; }

    public bool IsEmpty => Lines.Count == 0;

    public static PageGroups Parse(string text, string shownName = FileName)
    {
        var lines = new List<Line>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = (raw.IndexOf('#') is var hash and >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            if (colon <= 0) throw new BakeException($"{shownName}:{number}: expected \"folder: scene patterns\"");
            var path = line[..colon].Trim().Trim('/');
            var words = line[(colon + 1)..].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var mipmaps = words.Contains("mipmaps", StringComparer.Ordinal);
            var patterns = words.Where(w => w != "mipmaps").ToList();
            if (path.Length == 0 || patterns.Count == 0) throw new BakeException($"{shownName}:{number}: a line names a folder and at least one scene pattern");
            if (!seen.Add(path)) throw new BakeException($"{shownName}:{number}: {path} has a line already");
            lines.Add(new Line(path, patterns, mipmaps, number));
        }
        return new PageGroups(lines);
    }

    public static PageGroups Read(string path) => File.Exists(path) ? Parse(File.ReadAllText(path), FileName) : None;

    /// <summary>The line a sprite source belongs to: the longest path that is the sprite's own or one of its folders.</summary>
    public Line? LineOf(SpriteSource source)
    {
        var own = source.RelativePath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? source.RelativePath[..^4] : source.RelativePath;
        Line? best = null;
        foreach (var line in Lines)
        {
            var fits = own == line.Path || own.StartsWith(line.Path + "/", StringComparison.Ordinal);
            if (fits && (best is null || line.Path.Length > best.Path.Length)) best = line;
        }
        return best;
    }

    /// <summary>
    /// The pack group of every source; sources on no line stop the bake. Lines naming the same
    /// scenes share a group, so their sprites share pages.
    /// </summary>
    public IReadOnlyList<int> GroupsOf(IReadOnlyList<SpriteSource> sources)
    {
        if (IsEmpty) return sources.Select(_ => 0).ToList();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        var groups = new int[sources.Count];
        var lost = new List<string>();
        for (var i = 0; i < sources.Count; i++)
        {
            if (LineOf(sources[i]) is not { } line)
            {
                lost.Add(sources[i].RelativePath);
                continue;
            }
            var key = string.Join(" ", line.Patterns.Order(StringComparer.Ordinal)) + (line.Mipmaps ? " mipmaps" : "");
            if (!keys.TryGetValue(key, out var group)) keys[key] = group = keys.Count;
            groups[i] = group;
        }
        if (lost.Count > 0)
            throw new BakeException($"{FileName} says for no scene that it draws these sprites (add a line for their folder): {string.Join(", ", lost)}");
        return groups;
    }
}
