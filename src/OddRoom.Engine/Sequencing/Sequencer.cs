using OddRoom.Engine.Core;
using OddRoom.Engine.Data;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// The runtime's sequencer: the track types sequence files may name, the sequence files of
/// <c>assets/Timelines</c> (scene files name them: <c>sequence: Intro</c>), and the players,
/// which advance in the frame's animation phase in game time.
/// </summary>
public sealed class Sequencer
{
    /// <summary>Folder of the sequence files inside the content folder.</summary>
    public const string FolderName = "Timelines";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, (Type Track, Type? Clip)> _trackTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sequence> _loaded = new(StringComparer.Ordinal);
    private readonly List<SequencePlayer> _players = new();

    internal Sequencer(Runtime runtime)
    {
        _runtime = runtime;
        RegisterTrack<ActivationTrack, SequenceClip>("activation");
        RegisterTrack<AnimationTrack, AnimationTrackClip>("animation");
        RegisterTrack<AudioTrack, AudioTrackClip>("audio");
        _trackTypes["signals"] = (typeof(SignalTrack), null);
        runtime.ValueParsers.RegisterNamed(Find);
        runtime.Animate += Update;
    }

    /// <summary>Names sequence files may give as a track's type.</summary>
    public IEnumerable<string> TrackTypeNames => _trackTypes.Keys.Order(StringComparer.Ordinal);

    /// <summary>
    /// Lets sequence files use a track type: <c>type: <paramref name="typeName"/></c>, whose
    /// clips are <typeparamref name="TClip"/>s. Registering a name again replaces its type.
    /// Register before the first scene that uses it is read.
    /// </summary>
    public void RegisterTrack<TTrack, TClip>(string typeName)
        where TTrack : SequenceTrack, new()
        where TClip : SequenceClip, new()
    {
        if (string.IsNullOrWhiteSpace(typeName)) throw new ArgumentException("a track type needs a name", nameof(typeName));
        _trackTypes[typeName] = (typeof(TTrack), typeof(TClip));
    }

    /// <summary>
    /// The sequence file of that name, read once. Null when there is none; a file with a mistake
    /// throws a <see cref="DataException"/> naming it.
    /// </summary>
    public Sequence? Find(string name)
    {
        if (_loaded.TryGetValue(name, out var known)) return known;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(_runtime.Content.Root, FolderName, name + ".yaml");
        if (!File.Exists(path)) return null;
        var sequence = Parse(name, File.ReadAllText(path), _runtime.Content.Relative(path));
        _loaded[name] = sequence;
        return sequence;
    }

    /// <summary>Reads sequence text (tests, tools); <paramref name="shownFile"/> is what messages name.</summary>
    public Sequence Parse(string name, string yaml, string shownFile) => SequenceParser.Parse(_runtime, this, name, shownFile, yaml);

    internal (Type Track, Type? Clip)? FindTrackType(string name) => _trackTypes.TryGetValue(name, out var t) ? t : null;

    internal void Add(SequencePlayer player) => _players.Add(player);

    internal void Remove(SequencePlayer player) => _players.Remove(player);

    private void Update()
    {
        // Players may start, stop or disable others from their signals.
        foreach (var player in _players.ToArray())
        {
            try
            {
                player.Advance();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{player.Describe()} failed to advance", ex);
            }
        }
    }
}
