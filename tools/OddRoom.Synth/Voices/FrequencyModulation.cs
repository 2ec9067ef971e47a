using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Voices;

/// <summary>
/// Phase modulation by a sine at <paramref name="Ratio"/> times the voice's pitch (or at a fixed
/// <paramref name="Frequency"/>); <paramref name="Index"/> is the depth in radians and may move over time.
/// </summary>
public sealed record FrequencyModulation(double Ratio, double? Frequency, Curve Index);
