namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// Finds the sprite sources: every *.svg below the sprites folder, in any sub-folder. Sub-folders
/// only sort the files for people; names are global, so two files of one name are an error.
/// </summary>
public static class SpriteSourceFinder
{
    /// <summary>All sources, ordered by name (ordinal), or nothing when the folder does not exist.</summary>
    public static IReadOnlyList<SpriteSource> Find(string spritesFolder)
    {
        var sources = List(spritesFolder);
        var clashes = FindClashes(sources);
        if (clashes.Count > 0) throw new BakeException(string.Join(Environment.NewLine, clashes));
        return sources;
    }

    /// <summary>All sources without the name check (the validator reports clashes itself).</summary>
    public static IReadOnlyList<SpriteSource> List(string spritesFolder)
    {
        if (!Directory.Exists(spritesFolder)) return [];
        var root = Path.GetFullPath(spritesFolder);
        return Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories)
            .Select(path => new SpriteSource(
                Path.GetFileNameWithoutExtension(path),
                path,
                Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ThenBy(s => s.RelativePath, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// One message per name used by more than one file. Names that differ only in case count too:
    /// they would overwrite each other on a case-insensitive disk and are easy to mistype.
    /// </summary>
    public static IReadOnlyList<string> FindClashes(IEnumerable<SpriteSource> sources) =>
        sources.GroupBy(s => s.Name, StringComparer.OrdinalIgnoreCase)
            .Where(g => g.Count() > 1)
            .Select(g => g.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count() == 1
                ? $"sprite name {g.Key} is used by more than one file: {string.Join(", ", g.Select(s => s.RelativePath))}"
                : $"sprite names differ only in case: {string.Join(", ", g.Select(s => $"{s.Name} ({s.RelativePath})"))}")
            .ToList();
}
