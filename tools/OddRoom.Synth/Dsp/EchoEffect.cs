/*
 * Adds repeating echoes from one circular delay line per channel. For each frame, Process first
 * reads and low-passes all the delayed samples, then writes input plus feedback into the same
 * slots and adds the echoes to the output. Because the filtered value is what is fed back, every
 * repeat is duller than the one before.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>Feedback delay with a darkening low-pass in the loop; in stereo it can bounce between sides.</summary>
public sealed class EchoEffect : Effect
{
    public EchoEffect(double time, double feedback, double mix, double damp, bool pingPong)
    {
        Time = time;
        Feedback = feedback;
        Mix = mix;
        Damp = damp;
        PingPong = pingPong;
    }

    public double Time { get; }

    public double Feedback { get; }

    public double Mix { get; }

    public double Damp { get; }

    public bool PingPong { get; }

    /// <summary>
    /// Time until the repeats fall to a thousandth of the first echo: Feedback 0.5 needs about 10
    /// more passes, so the tail is roughly 11 times Time.
    /// </summary>
    public override double TailSeconds =>
        Feedback <= 0.001 ? Time : Time * (1 + Math.Log(0.001) / Math.Log(Feedback));

    public override IEffectInstance Create(int channels) => new Running(this, channels);

    private sealed class Running : IEffectInstance
    {
        private readonly EchoEffect _settings;
        private readonly double[][] _lines;
        private readonly double[] _lowpass;
        private readonly double _dampCoefficient;
        private int _position;

        public Running(EchoEffect settings, int channels)
        {
            _settings = settings;
            // The line is exactly one delay long, so the slot at _position holds the sample from
            // Time ago until it is overwritten.
            int length = Math.Max(1, (int)Math.Round(settings.Time * Audio.AudioBuffer.SampleRate));
            _lines = Enumerable.Range(0, channels).Select(_ => new double[length]).ToArray();
            _lowpass = new double[channels];
            _dampCoefficient = Math.Exp(-2 * Math.PI * settings.Damp / Audio.AudioBuffer.SampleRate);
        }

        public void Process(float[][] channels)
        {
            int count = channels.Length;
            int frames = channels[0].Length;
            int length = _lines[0].Length;
            Span<double> delayed = stackalloc double[count];
            for (int i = 0; i < frames; i++)
            {
                // Must finish for all channels before any line is written, as ping-pong feeds each
                // side from the other's delayed value.
                for (int c = 0; c < count; c++)
                {
                    double d = _lines[c][_position];
                    _lowpass[c] = d + (_lowpass[c] - d) * _dampCoefficient;
                    delayed[c] = _lowpass[c];
                }

                bool pingPong = _settings.PingPong && count == 2;
                double mono = count == 2 ? (channels[0][i] + channels[1][i]) * 0.5 : channels[0][i];
                for (int c = 0; c < count; c++)
                {
                    double x = channels[c][i];
                    // Ping-pong: the input enters on the left and each echo comes back on the other side.
                    _lines[c][_position] = pingPong
                        ? (c == 0 ? mono : 0) + delayed[1 - c] * _settings.Feedback
                        : x + delayed[c] * _settings.Feedback;
                    channels[c][i] = (float)(x + delayed[c] * _settings.Mix);
                }

                _position = (_position + 1) % length;
            }
        }
    }
}
