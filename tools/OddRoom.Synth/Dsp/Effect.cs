namespace OddRoom.Synth.Dsp;

/// <summary>The settings of an effect, from which fresh running effects are made.</summary>
public abstract class Effect
{
    /// <summary>How long the effect keeps sounding after its input stops.</summary>
    public abstract double TailSeconds { get; }

    public abstract IEffectInstance Create(int channels);
}
