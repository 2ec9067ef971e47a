namespace OddRoom.Engine.Scenes;

/// <summary>The scenes of the content folder: Scenes/*.yaml, named by file name.</summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public SceneCatalogue(string scenesFolder)
    {
        if (!Directory.Exists(scenesFolder)) return;
        foreach (var file in Directory.EnumerateFiles(scenesFolder, "*.yaml", SearchOption.TopDirectoryOnly))
            _files[Path.GetFileNameWithoutExtension(file)] = file;
    }

    public IReadOnlyCollection<string> Names => _files.Keys;

    public bool Contains(string name) => _files.ContainsKey(name);

    public string FileOf(string name) => _files.TryGetValue(name, out var f)
        ? f
        : throw new SceneNotFoundException(name, _files.Keys);

    /// <summary>Adds or replaces a scene file (tests add scenes of their own).</summary>
    public void Add(string name, string file) => _files[name] = file;
}

/// <summary>A scene name that the catalogue does not hold.</summary>
public sealed class SceneNotFoundException(string name, IEnumerable<string> known)
    : Exception($"There is no scene named \"{name}\". Known scenes: {string.Join(", ", known.Order(StringComparer.Ordinal))}")
{
    public string SceneName { get; } = name;
}
