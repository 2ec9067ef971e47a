using OddRoom.Engine.Core;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Method calls at points in time (<c>type: signals</c>). The calls go to components on the
/// track's bound object, or on the player's own object when the track is unbound.
/// </summary>
public sealed class SignalTrack : SequenceTrack
{
    private readonly List<SequenceSignal> _signals = new();

    /// <summary>Signals in time order (the file's order among equal times).</summary>
    public IReadOnlyList<SequenceSignal> Signals => _signals;

    public void AddSignal(SequenceSignal signal)
    {
        var at = _signals.FindLastIndex(s => s.Time <= signal.Time) + 1;
        _signals.Insert(at, signal);
    }

    protected internal override object? ResolveBinding(SequencePlayer player, SceneObject? target) => target ?? player.Object;

    protected internal override float Length => Math.Max(base.Length, _signals.Count == 0 ? 0f : _signals[^1].Time);
}
