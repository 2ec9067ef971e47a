namespace OddRoom.Synth.Voices;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,

    /// <summary>Pulse wave; its width 0.5 is a square.</summary>
    Square,
    Noise,

    /// <summary>Sparse random impulses: crackle, grit, sparks once filtered.</summary>
    Dust,
}
