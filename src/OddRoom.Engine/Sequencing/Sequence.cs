namespace OddRoom.Engine.Sequencing;

/// <summary>
/// A sequence file (<c>assets/Timelines/&lt;Name&gt;.yaml</c>): tracks of clips and signals on one
/// time line. Loaded once and shared by every player that names it, so it is read-only at run
/// time; each player makes its own clip behaviours.
/// </summary>
public sealed class Sequence
{
    private readonly List<SequenceTrack> _tracks;

    /// <param name="duration">The length; by default the end of the last clip or signal.</param>
    public Sequence(string name, IEnumerable<SequenceTrack> tracks, float? duration = null, string file = "")
    {
        Name = name;
        File = file;
        _tracks = tracks.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in _tracks)
            if (t.Name.Length > 0 && !names.Add(t.Name)) throw new ArgumentException($"two tracks of {name} are named {t.Name}", nameof(tracks));
        Duration = duration ?? (_tracks.Count == 0 ? 0f : _tracks.Max(t => t.Length));
    }

    public string Name { get; }

    /// <summary>The file it was read from, as messages show it; empty for a sequence made in code.</summary>
    public string File { get; }

    public IReadOnlyList<SequenceTrack> Tracks => _tracks;

    /// <summary>Seconds from the start to the end.</summary>
    public float Duration { get; }

    public SequenceTrack? FindTrack(string name) => _tracks.Find(t => t.Name == name);

    public override string ToString() => $"{Name} ({Duration:0.###} s, {_tracks.Count} tracks)";
}
