/*
 * Bends each sample through a curve chosen by Mode and blends it with the dry value. No sample
 * depends on another, so the running effect keeps no state and Create can ignore the channel
 * count.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>Waveshaping; the output is scaled so a full-scale input stays at full scale.</summary>
public sealed class DistortionEffect(double drive, double mix, DistortionMode mode) : Effect
{
    public double Drive { get; } = drive;

    public double Mix { get; } = mix;

    public DistortionMode Mode { get; } = mode;

    public override double TailSeconds => 0;

    public override IEffectInstance Create(int channels) => new Running(this);

    /// <summary>
    /// With Drive 2, Fold lifts 0.5 to the peak of 1, then turns back down to about 0.71 at 0.75,
    /// where Hard stays at 1.
    /// </summary>
    private double Shape(double x)
    {
        double driven = x * Drive;
        return Mode switch
        {
            DistortionMode.Tanh => Math.Tanh(driven) / Math.Tanh(Drive),
            DistortionMode.Hard => Math.Clamp(driven, -1, 1),
            DistortionMode.Fold => Math.Sin(driven * Math.PI / 2),
            _ => x,
        };
    }

    private sealed class Running(DistortionEffect settings) : IEffectInstance
    {
        public void Process(float[][] channels)
        {
            foreach (float[] channel in channels)
            {
                for (int i = 0; i < channel.Length; i++)
                {
                    double x = channel[i];
                    channel[i] = (float)(x + (settings.Shape(x) - x) * settings.Mix);
                }
            }
        }
    }
}
