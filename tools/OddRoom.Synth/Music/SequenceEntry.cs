namespace OddRoom.Synth.Music;

/// <summary>One step of a track's arrangement: a pattern (null for empty bars), moved by some semitones.</summary>
public sealed record SequenceEntry(string? Pattern, int Bars, int Transpose);
