namespace OddRoom.Synth.Voices;

/// <summary>Pitch wobble: <paramref name="Depth"/> semitones at <paramref name="Rate"/> Hz, fading in after <paramref name="Delay"/> s.</summary>
public sealed record Vibrato(double Rate, double Depth, double Delay);
