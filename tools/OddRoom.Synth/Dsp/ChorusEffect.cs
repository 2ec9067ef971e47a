/*
 * Mixes each channel with a copy of itself read from a circular delay line at a distance that
 * follows a sine. Create sizes one line per channel for the longest delay; Process reads each
 * line, then writes the current input at the shared position. The position and frame count
 * persist, so consecutive blocks join without a jump in the sway.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>A slowly swaying short delay mixed with the dry sound: thickens pads and keys.</summary>
public sealed class ChorusEffect(double rate, double depth, double delay, double mix) : Effect
{
    public double Rate { get; } = rate;

    /// <summary>Sway of the delay, in seconds.</summary>
    public double Depth { get; } = depth;

    /// <summary>Centre of the delay, in seconds.</summary>
    public double Delay { get; } = delay;

    public double Mix { get; } = mix;

    public override double TailSeconds => Delay + Depth;

    public override IEffectInstance Create(int channels) => new Running(this, channels);

    private sealed class Running : IEffectInstance
    {
        private readonly ChorusEffect _settings;
        private readonly double[][] _lines;
        private int _position;
        private long _frame;

        public Running(ChorusEffect settings, int channels)
        {
            _settings = settings;
            // Covers the longest delay, reached when the sway is +1, plus a few spare slots for
            // rounding and the interpolation neighbour.
            int length = (int)((settings.Delay + settings.Depth) * Audio.AudioBuffer.SampleRate) + 4;
            _lines = Enumerable.Range(0, channels).Select(_ => new double[length]).ToArray();
        }

        public void Process(float[][] channels)
        {
            int frames = channels[0].Length;
            int length = _lines[0].Length;
            for (int i = 0; i < frames; i++)
            {
                double t = (double)(_frame + i) / Audio.AudioBuffer.SampleRate;
                for (int c = 0; c < channels.Length; c++)
                {
                    // The two sides sway a quarter cycle apart, which spreads the sound.
                    double sway = Math.Sin(2 * Math.PI * _settings.Rate * t + c * Math.PI / 2);
                    double delaySamples = (_settings.Delay + _settings.Depth * sway) * Audio.AudioBuffer.SampleRate;
                    double read = _position - delaySamples;
                    while (read < 0)
                    {
                        read += length;
                    }

                    // Blends the two samples around a fractional position: with length 100,
                    // position 2 and a delay of 5.25, read wraps to 96.75, giving a quarter of
                    // slot 96 and three quarters of slot 97.
                    int a = (int)read % length;
                    int b = (a + 1) % length;
                    double frac = read - Math.Floor(read);
                    double delayed = _lines[c][a] * (1 - frac) + _lines[c][b] * frac;
                    double x = channels[c][i];
                    _lines[c][_position] = x;
                    // At Mix 1 the dry sound is still at half level beside the full delayed copy.
                    channels[c][i] = (float)(x * (1 - _settings.Mix * 0.5) + delayed * _settings.Mix);
                }

                _position = (_position + 1) % length;
            }

            _frame += frames;
        }
    }
}
