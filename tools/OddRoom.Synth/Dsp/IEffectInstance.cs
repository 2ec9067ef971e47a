namespace OddRoom.Synth.Dsp;

/// <summary>
/// A running effect with its own state. Successive calls continue where the last one stopped,
/// which is what lets a loop be processed twice round so its end flows into its start.
/// </summary>
public interface IEffectInstance
{
    /// <summary>Processes the channels in place.</summary>
    void Process(float[][] channels);
}
