namespace OddRoom.Synth.Music;

/// <summary>
/// One thing that sounds in a pattern: at <paramref name="Beat"/> for <paramref name="Beats"/>,
/// one or more notes (note numbers, 69 = A4; empty for a drum hit at the instrument's own pitch).
/// </summary>
public sealed record NoteEvent(double Beat, double Beats, IReadOnlyList<int> Notes, double Velocity);
