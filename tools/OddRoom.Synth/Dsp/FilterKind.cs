namespace OddRoom.Synth.Dsp;

public enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
    Notch,
    Peak,
    LowShelf,
    HighShelf,

    /// <summary>Gentle 6 dB per octave low-pass.</summary>
    Lowpass1,

    /// <summary>Gentle 6 dB per octave high-pass.</summary>
    Highpass1,

    /// <summary>Three vowel resonances in parallel, for voices.</summary>
    Formant,
}
