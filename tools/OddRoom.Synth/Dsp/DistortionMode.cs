namespace OddRoom.Synth.Dsp;

public enum DistortionMode
{
    /// <summary>Smooth saturation.</summary>
    Tanh,

    /// <summary>Flat-topped clipping: harsh and buzzy.</summary>
    Hard,

    /// <summary>Wave folding: metallic and rubbery.</summary>
    Fold,
}
