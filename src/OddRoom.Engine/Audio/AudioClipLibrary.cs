using OddRoom.Engine.Logging;

namespace OddRoom.Engine.Audio;

/// <summary>
/// The baked clips of the streaming-assets audio folder, found by name (<c>audio/&lt;name&gt;.wav</c>,
/// else <c>.ogg</c>). A clip's header is read once, on first use.
/// </summary>
public sealed class AudioClipLibrary
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    private readonly Logger _log;
    private readonly Dictionary<string, AudioClip?> _cache = new(StringComparer.Ordinal);

    public AudioClipLibrary(string folder, Logger log)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Names of the clips the folder holds.</summary>
    public IReadOnlyList<string> Names => !Directory.Exists(Folder)
        ? []
        : Directory.EnumerateFiles(Folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The clip of that name, or null when there is none or its file is not a sound (logged).</summary>
    public AudioClip? Find(string name)
    {
        if (_cache.TryGetValue(name, out var known)) return known;
        var clip = Load(name);
        _cache[name] = clip;
        return clip;
    }

    /// <summary>Adds a clip made elsewhere (tests, tools) under its name.</summary>
    public void Add(AudioClip clip) => _cache[clip.Name] = clip;

    private AudioClip? Load(string name)
    {
        // A clip name is a file name, never a path out of the folder.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var path = Path.Combine(Folder, name + ext);
            if (!File.Exists(path)) continue;
            try
            {
                return AudioClip.FromFile(name, path);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or EndOfStreamException or UnauthorizedAccessException)
            {
                _log.Error($"The audio clip {path} cannot be read: {ex.Message}");
                return null;
            }
        }
        return null;
    }
}
