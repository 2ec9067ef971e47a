namespace OddRoom.Synth.Music;

/// <summary>A named stretch of music, a whole number of bars long, that tracks place in sequence.</summary>
public sealed record Pattern(string Name, int Bars, IReadOnlyList<NoteEvent> Events);
