using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Voices;

/// <summary>
/// One voice of a sound: a source (oscillator or noise) with its pitch movement, an envelope,
/// filters, and where it sits in the mix (start, gain, pan, effects, repeats).
/// In an instrument, a layer without a pitch plays the note it is given.
/// </summary>
public sealed class Layer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    public NoiseColor Noise { get; init; } = NoiseColor.White;

    /// <summary>Impulses per second of a dust source.</summary>
    public Curve Density { get; init; } = Curve.Constant(200);

    /// <summary>Absolute pitch in hertz; null plays the note given by an instrument.</summary>
    public Curve? Pitch { get; init; }

    /// <summary>Pitch offset in semitones over time.</summary>
    public Curve? Bend { get; init; }

    public double Transpose { get; init; }

    public double DetuneCents { get; init; }

    /// <summary>Pulse width of a square wave (0.5 square, smaller is thinner and nasal).</summary>
    public Curve Width { get; init; } = Curve.Constant(0.5);

    public int UnisonVoices { get; init; } = 1;

    public double UnisonDetuneCents { get; init; }

    public Vibrato? Vibrato { get; init; }

    public FrequencyModulation? Fm { get; init; }

    public RingModulation? Ring { get; init; }

    public IEnvelope Envelope { get; init; } = new AdsrEnvelope(0.005, 0.1, 0, 0.05);

    /// <summary>How long the note is held (seconds); null holds it for the attack and decay, or for the note.</summary>
    public double? Length { get; init; }

    public double Start { get; init; }

    public double GainDb { get; init; }

    public Curve Pan { get; init; } = Curve.Constant(0);

    public IReadOnlyList<Filter> Filters { get; init; } = [];

    public IReadOnlyList<Effect> Effects { get; init; } = [];

    public Repeat? Repeat { get; init; }

    /// <summary>How strongly note velocity scales this layer (1 fully, 0 not at all).</summary>
    public double VelocityAmount { get; init; } = 1;
}
