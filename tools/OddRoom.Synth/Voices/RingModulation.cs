namespace OddRoom.Synth.Voices;

/// <summary>Multiplies the voice by a sine (at a ratio of its pitch or a fixed frequency); <paramref name="Mix"/> 1 is full ring modulation.</summary>
public sealed record RingModulation(double Ratio, double? Frequency, double Mix);
