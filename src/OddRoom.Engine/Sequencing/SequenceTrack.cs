using OddRoom.Engine.Core;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// One line of a sequence: its clips and what it is bound to. A track type is registered with
/// the sequencer under the name sequence files use (<c>type: SubtitleTrack</c>), together with
/// its clip type. A track may create a mixer, which gets every clip's weight each frame.
/// </summary>
public abstract class SequenceTrack
{
    private readonly List<SequenceClip> _clips = new();

    /// <summary>The name players bind by; unique within its sequence.</summary>
    public string Name { get; set; } = "";

    /// <summary>Clips in the order of the file; the later one wins where a mixer says so.</summary>
    public IReadOnlyList<SequenceClip> Clips => _clips;

    /// <summary>
    /// What a binding hands to behaviours and the mixer: the scene object itself, or the first
    /// component (or interface) of this type on the bound object.
    /// </summary>
    public virtual Type BindingType => typeof(SceneObject);

    /// <summary>The track's mixer, with one input per clip, or null for none.</summary>
    public virtual TrackMixer? CreateMixer(int inputCount) => null;

    public void AddClip(SequenceClip clip)
    {
        if (clip.Track is not null && clip.Track != this) throw new InvalidOperationException($"{clip} belongs to the track {clip.Track.Name} already");
        clip.Track = this;
        _clips.Add(clip);
    }

    /// <summary>Turns the bound object into what behaviours get; the default follows <see cref="BindingType"/>.</summary>
    protected internal virtual object? ResolveBinding(SequencePlayer player, SceneObject? target)
    {
        if (target is null) return null;
        if (BindingType == typeof(SceneObject)) return target;
        var found = target.GetComponent(BindingType);
        if (found is null) player.Runtime.Log.Error($"{player.Describe()}: the track {Name} is bound to {target.Path}, which has no {BindingType.Name}");
        return found;
    }

    /// <summary>The latest end among the track's clips (and signals).</summary>
    protected internal virtual float Length => _clips.Count == 0 ? 0f : _clips.Max(c => c.End);

    public override string ToString() => $"{GetType().Name} {Name}";
}
