/*
 * Adds a decaying tail to audio in place. The outer class holds only settings, while the nested
 * runner owns the delay lines and their positions, which carry over from one block to the next, so
 * each separate stream needs its own runner. For each frame the input is folded to mono, delayed,
 * scaled down and sent through both sides. On each side the combs run in parallel and are summed,
 * then the all-passes run in series on that sum.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>
/// A light room reverb: eight damped combs and four all-passes per side (the classic Schroeder
/// and Moorer layout), the right side slightly detuned from the left for width.
/// </summary>
public sealed class ReverbEffect : Effect
{
    /// <summary>
    /// Loop lengths in samples. They differ so that the echoes of the combs do not pile up on the
    /// same frames. Keep the longest last, because TailSeconds reads the final entry.
    /// </summary>
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    public ReverbEffect(double size, double damp, double mix, double preDelay)
    {
        Size = size;
        Damp = damp;
        Mix = mix;
        PreDelay = preDelay;
    }

    /// <summary>0 (small room) to 1 (hall).</summary>
    public double Size { get; }

    /// <summary>0 (bright) to 1 (dark) loss of treble in the tail.</summary>
    public double Damp { get; }

    /// <summary>0 dry only, 1 reverb only.</summary>
    public double Mix { get; }

    public double PreDelay { get; }

    /// <summary>
    /// Share of the signal that survives one trip round a comb: 0.70 at size 0, 0.98 at size 1. It
    /// must stay below 1, or the tail would not die away and the logarithm in TailSeconds would no
    /// longer be negative.
    /// </summary>
    private double Feedback => 0.7 + 0.28 * Size;

    /// <summary>
    /// Time for the longest listed comb to fall by 60 dB, which is a factor of 1000 or three powers
    /// of ten. At size 0.5 the feedback is 0.84, its log is about -0.0757, so it takes about 39.6
    /// loops of 1617 samples, roughly 64,000 samples, plus the pre-delay and 0.1 s.
    /// </summary>
    public override double TailSeconds =>
        PreDelay + 3.0 * CombTunings[^1] / Audio.AudioBuffer.SampleRate / -Math.Log10(Feedback) + 0.1;

    public override IEffectInstance Create(int channels) => new Running(this, channels);

    private sealed class Running : IEffectInstance
    {
        private readonly ReverbEffect _settings;
        private readonly Comb[][] _combs;
        private readonly AllPass[][] _allPasses;
        private readonly double[] _preDelay;
        private int _prePosition;

        public Running(ReverbEffect settings, int channels)
        {
            _settings = settings;
            _combs = new Comb[2][];
            _allPasses = new AllPass[2][];
            for (int side = 0; side < 2; side++)
            {
                int spread = side * StereoSpread;
                // Scaling by 0.4 means that even full damping leaves the comb's filter 60% of each
                // new sample.
                _combs[side] = CombTunings.Select(t => new Comb(t + spread, settings.Feedback, settings.Damp * 0.4)).ToArray();
                _allPasses[side] = AllPassTunings.Select(t => new AllPass(t + spread)).ToArray();
            }

            // At least one slot, so the index and the modulo in Process stay valid when the
            // pre-delay is zero.
            _preDelay = new double[Math.Max(1, (int)(settings.PreDelay * Audio.AudioBuffer.SampleRate))];
        }

        public void Process(float[][] channels)
        {
            int frames = channels[0].Length;
            bool stereo = channels.Length == 2;
            double wet = _settings.Mix;
            double dry = 1 - _settings.Mix;
            for (int i = 0; i < frames; i++)
            {
                double input = stereo ? (channels[0][i] + channels[1][i]) * 0.5 : channels[0][i];
                // Reading the slot before overwriting it makes the delay exactly as long as the
                // buffer.
                double delayed = _preDelay[_prePosition];
                _preDelay[_prePosition] = input;
                _prePosition = (_prePosition + 1) % _preDelay.Length;
                // The one-slot buffer would still delay by one frame, so a zero pre-delay takes
                // the input directly.
                if (_settings.PreDelay <= 0)
                {
                    delayed = input;
                }

                // Small input gain keeps eight summed combs in range.
                double feed = delayed * 0.03;
                double left = Side(0, feed);
                double right = Side(1, feed);
                if (stereo)
                {
                    channels[0][i] = (float)(channels[0][i] * dry + left * wet);
                    channels[1][i] = (float)(channels[1][i] * dry + right * wet);
                }
                else
                {
                    channels[0][i] = (float)(channels[0][i] * dry + (left + right) * 0.5 * wet);
                }
            }
        }

        private double Side(int side, double input)
        {
            double sum = 0;
            foreach (Comb comb in _combs[side])
            {
                sum += comb.Process(input);
            }

            foreach (AllPass allPass in _allPasses[side])
            {
                sum = allPass.Process(sum);
            }

            return sum;
        }
    }

    private sealed class Comb(int length, double feedback, double damp)
    {
        private readonly double[] _buffer = new double[length];
        private double _store;
        private int _position;

        public double Process(double input)
        {
            double output = _buffer[_position];
            // One-pole low-pass inside the loop. The weights add up to 1, so the lowest
            // frequencies decay by the feedback alone while treble fades faster. With damp 0.4, an
            // echo of 1 after silence gives 0.6.
            _store = output * (1 - damp) + _store * damp;
            _buffer[_position] = input + _store * feedback;
            _position = (_position + 1) % _buffer.Length;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _buffer = new double[length];
        private int _position;

        public double Process(double input)
        {
            double buffered = _buffer[_position];
            // An impulse of 1 leaves at once as -1, then returns as 1, 0.5, 0.25 and so on, one
            // buffer length apart, which thickens the echoes.
            double output = buffered - input;
            _buffer[_position] = input + buffered * 0.5;
            _position = (_position + 1) % _buffer.Length;
            return output;
        }
    }
}
