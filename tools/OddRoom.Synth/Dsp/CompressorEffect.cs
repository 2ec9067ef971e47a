namespace OddRoom.Synth.Dsp;

/// <summary>
/// Feed-forward compressor on the louder of the channels (so the stereo image holds), used on
/// the music bus to keep the loudness even without clipping.
/// </summary>
public sealed class CompressorEffect(double thresholdDb, double ratio, double attack, double release, double makeupDb) : EffectSpec
{
    public double ThresholdDb { get; } = thresholdDb;

    public double Ratio { get; } = ratio;

    public double Attack { get; } = attack;

    public double Release { get; } = release;

    public double MakeupDb { get; } = makeupDb;

    public override double TailSeconds => Release;

    public override IEffect Create(int channels) => new Running(this);

    private sealed class Running(CompressorEffect spec) : IEffect
    {
        private double _envelopeDb = -120;

        public void Process(float[][] channels)
        {
            int frames = channels[0].Length;
            double attack = Math.Exp(-1 / (Math.Max(spec.Attack, 1e-5) * Audio.AudioBuffer.SampleRate));
            double release = Math.Exp(-1 / (Math.Max(spec.Release, 1e-5) * Audio.AudioBuffer.SampleRate));
            double makeup = Math.Pow(10, spec.MakeupDb / 20);
            for (int i = 0; i < frames; i++)
            {
                double level = 0;
                foreach (float[] channel in channels)
                {
                    level = Math.Max(level, Math.Abs(channel[i]));
                }

                double levelDb = 20 * Math.Log10(Math.Max(level, 1e-6));
                double coefficient = levelDb > _envelopeDb ? attack : release;
                _envelopeDb = levelDb + (_envelopeDb - levelDb) * coefficient;
                double over = _envelopeDb - spec.ThresholdDb;
                double reductionDb = over > 0 ? over * (1 - 1 / spec.Ratio) : 0;
                double gain = Math.Pow(10, -reductionDb / 20) * makeup;
                foreach (float[] channel in channels)
                {
                    channel[i] = (float)(channel[i] * gain);
                }
            }
        }
    }
}
