/*
 * Multiplies all channels by one cosine-shaped gain, computed from a frame counter that runs on
 * between blocks, so each stream needs its own runner.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>Periodic loudness wobble; at depth 1 the level dips to silence once per cycle.</summary>
public sealed class TremoloEffect(double rate, double depth) : Effect
{
    public double Rate { get; } = rate;

    public double Depth { get; } = depth;

    public override double TailSeconds => 0;

    public override IEffectInstance Create(int channels) => new Running(this);

    private sealed class Running(TremoloEffect settings) : IEffectInstance
    {
        private long _frame;

        public void Process(float[][] channels)
        {
            int frames = channels[0].Length;
            for (int i = 0; i < frames; i++)
            {
                double t = (double)(_frame + i) / Audio.AudioBuffer.SampleRate;
                // Starts at full level: with depth 0.6 the gain is 1 at time 0 and 0.4 half a
                // cycle later.
                double gain = 1 - settings.Depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * settings.Rate * t));
                foreach (float[] channel in channels)
                {
                    channel[i] = (float)(channel[i] * gain);
                }
            }

            // Advanced only after the block, since the loop adds i itself.
            _frame += frames;
        }
    }
}
