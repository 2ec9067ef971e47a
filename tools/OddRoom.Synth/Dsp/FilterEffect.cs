/*
 * Runs a bus through one Biquad per channel, all set from the same Filter curves but each with its
 * own delay state. Process refreshes the coefficients every 16 frames and filters in place. The
 * frame count persists between calls, so the curves continue from block to block.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>A filter used as an effect on a mixed bus; its curves run on the bus's own clock.</summary>
public sealed class FilterEffect(Filter filter) : Effect
{
    public Filter Filter { get; } = filter;

    public override double TailSeconds => 0.05;

    public override IEffectInstance Create(int channels) => new Running(this, channels);

    private sealed class Running(FilterEffect settings, int channels) : IEffectInstance
    {
        private readonly Biquad[] _sections = Enumerable.Range(0, channels).Select(_ => new Biquad()).ToArray();
        private long _frame;

        public void Process(float[][] buffers)
        {
            Filter f = settings.Filter;
            // Checked when processing starts, so creating the effect with a formant filter does
            // not throw.
            if (f.Kind == FilterKind.Formant)
            {
                throw new InvalidOperationException("A formant filter belongs on a voice, not on a bus.");
            }

            int frames = buffers[0].Length;
            for (int i = 0; i < frames; i++)
            {
                // Counted from the start of the bus, not of the block, so block size does not
                // shift the updates; frame 0 sets the sections before their first sample.
                if ((_frame + i) % 16 == 0)
                {
                    double t = (double)(_frame + i) / Audio.AudioBuffer.SampleRate;
                    foreach (Biquad section in _sections)
                    {
                        section.Set(f.Kind, f.Cutoff.ValueAt(t), f.Q.ValueAt(t), f.GainDb);
                    }
                }

                for (int c = 0; c < buffers.Length; c++)
                {
                    buffers[c][i] = (float)_sections[c].Process(buffers[c][i]);
                }
            }

            _frame += frames;
        }
    }
}
