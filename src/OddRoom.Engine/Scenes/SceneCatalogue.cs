namespace OddRoom.Engine.Scenes;

/// <summary>The scenes of the content folder: Scenes/*.yaml, named by file name.</summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly string _folder;

    public SceneCatalogue(string scenesFolder)
    {
        _folder = scenesFolder;
        Scan();
    }

    public IReadOnlyCollection<string> Names => _files.Keys;

    public bool Contains(string name) => _files.ContainsKey(name) || (Scan() && _files.ContainsKey(name));

    public string FileOf(string name) => Contains(name)
        ? _files[name]
        : throw new SceneNotFoundException(name, _files.Keys);

    // A name not seen yet is looked for again on disk: scenes added while the game runs (tools, tests).
    private bool Scan()
    {
        if (!Directory.Exists(_folder)) return false;
        foreach (var file in Directory.EnumerateFiles(_folder, "*.yaml", SearchOption.TopDirectoryOnly))
            _files.TryAdd(Path.GetFileNameWithoutExtension(file), file);
        return true;
    }

    /// <summary>Adds or replaces a scene file (tests add scenes of their own).</summary>
    public void Add(string name, string file) => _files[name] = file;
}

/// <summary>A scene name that the catalogue does not hold.</summary>
public sealed class SceneNotFoundException(string name, IEnumerable<string> known)
    : Exception($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", known.Order(StringComparer.Ordinal))}")
{
    public string SceneName { get; } = name;
}
