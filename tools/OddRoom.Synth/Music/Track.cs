namespace OddRoom.Synth.Music;

/// <summary>A line of the arrangement: which instrument plays which patterns one after another.</summary>
public sealed record Track(string Name, string Instrument, IReadOnlyList<SequenceEntry> Sequence, double GainDb);
