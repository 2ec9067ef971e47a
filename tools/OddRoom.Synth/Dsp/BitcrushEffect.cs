/*
 * Rounds samples to a coarse grid and repeats each rounded value for several frames, blending the
 * result with the dry input; the held values and counter carry over between Process calls.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>Fewer bits and a lower sample rate (held samples): lo-fi grit.</summary>
public sealed class BitcrushEffect(double bits, int downsample, double mix) : Effect
{
    public double Bits { get; } = bits;

    public int Downsample { get; } = downsample;

    public double Mix { get; } = mix;

    public override double TailSeconds => 0;

    public override IEffectInstance Create(int channels) => new Running(this, channels);

    private sealed class Running(BitcrushEffect settings, int channels) : IEffectInstance
    {
        private readonly double[] _held = new double[channels];
        private int _counter;

        public void Process(float[][] buffers)
        {
            // Grid steps per unit of amplitude: 8 bits give 128, so 0.3 becomes 38 / 128, about
            // 0.297.
            double steps = Math.Pow(2, settings.Bits - 1);
            int frames = buffers[0].Length;
            for (int i = 0; i < frames; i++)
            {
                bool take = _counter == 0;
                // With Downsample 4, frames 0, 4 and 8 are captured; the floor of 1 prevents a
                // modulo by zero.
                _counter = (_counter + 1) % Math.Max(1, settings.Downsample);
                for (int c = 0; c < buffers.Length; c++)
                {
                    double x = buffers[c][i];
                    if (take)
                    {
                        _held[c] = Math.Round(x * steps) / steps;
                    }

                    buffers[c][i] = (float)(x + (_held[c] - x) * settings.Mix);
                }
            }
        }
    }
}
