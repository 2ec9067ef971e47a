namespace OddRoom.Synth.Voices;

public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss.</summary>
    White,

    /// <summary>-3 dB per octave: rain, wind, breath.</summary>
    Pink,

    /// <summary>-6 dB per octave: rumble.</summary>
    Brown,
}
