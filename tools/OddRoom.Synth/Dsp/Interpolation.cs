namespace OddRoom.Synth.Dsp;

/// <summary>How a curve moves between two of its points.</summary>
public enum Interpolation
{
    /// <summary>Straight line in value.</summary>
    Linear,

    /// <summary>Straight line in the logarithm of the value: even musical steps for pitch and cutoff.</summary>
    Exponential,
}
