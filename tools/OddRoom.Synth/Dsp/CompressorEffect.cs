namespace OddRoom.Synth.Dsp;

/// <summary>
/// Feed-forward compressor on the louder of the channels (so the stereo image holds), used on
/// the music bus to keep the loudness even without clipping. With a look-ahead the sound is
/// delayed a little behind the level detector, so even the first sample of a drum hit is caught:
/// that makes it a limiter.
/// </summary>
public sealed class CompressorEffect(double thresholdDb, double ratio, double attack, double release, double makeupDb, double lookAhead = 0) : Effect
{
    public double ThresholdDb { get; } = thresholdDb;

    public double Ratio { get; } = ratio;

    public double Attack { get; } = attack;

    public double Release { get; } = release;

    public double MakeupDb { get; } = makeupDb;

    public double LookAhead { get; } = lookAhead;

    public override double TailSeconds => Release + LookAhead;

    public override IEffectInstance Create(int channels) => new Running(this, channels);

    private sealed class Running(CompressorEffect settings, int channels) : IEffectInstance
    {
        private readonly float[][] _delay = Enumerable.Range(0, channels)
            .Select(_ => new float[Math.Max(1, (int)Math.Round(settings.LookAhead * Audio.AudioBuffer.SampleRate))])
            .ToArray();

        private int _position;
        private double _envelope;

        public void Process(float[][] channels)
        {
            int frames = channels[0].Length;
            double attack = Math.Exp(-1 / (Math.Max(settings.Attack, 1e-5) * Audio.AudioBuffer.SampleRate));
            double release = Math.Exp(-1 / (Math.Max(settings.Release, 1e-5) * Audio.AudioBuffer.SampleRate));
            double makeup = Math.Pow(10, settings.MakeupDb / 20);
            for (int i = 0; i < frames; i++)
            {
                double level = 0;
                foreach (float[] channel in channels)
                {
                    level = Math.Max(level, Math.Abs(channel[i]));
                }

                // The follower runs on amplitude, so it falls back evenly in decibels.
                double coefficient = level > _envelope ? attack : release;
                _envelope = level + (_envelope - level) * coefficient;
                double over = 20 * Math.Log10(Math.Max(_envelope, 1e-6)) - settings.ThresholdDb;
                double reductionDb = over > 0 ? over * (1 - 1 / settings.Ratio) : 0;
                double gain = Math.Pow(10, -reductionDb / 20) * makeup;
                for (int c = 0; c < channels.Length; c++)
                {
                    float x = channels[c][i];
                    if (settings.LookAhead > 0)
                    {
                        float delayed = _delay[c][_position];
                        _delay[c][_position] = x;
                        x = delayed;
                    }

                    channels[c][i] = (float)(x * gain);
                }

                _position = (_position + 1) % _delay[0].Length;
            }
        }
    }
}
