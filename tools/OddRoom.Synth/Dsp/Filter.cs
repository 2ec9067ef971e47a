namespace OddRoom.Synth.Dsp;

/// <summary>
/// One filter: its kind, a cutoff (or centre) and resonance that may move over time, and for
/// voices the share of the note's pitch it follows. A formant filter instead carries three
/// resonances whose frequencies and levels move from vowel to vowel.
/// </summary>
public sealed class Filter
{
    public Filter(FilterKind kind, Curve cutoff, Curve q, double gainDb = 0, double keyTrack = 0)
    {
        Kind = kind;
        Cutoff = cutoff;
        Q = q;
        GainDb = gainDb;
        KeyTrack = keyTrack;
    }

    public FilterKind Kind { get; }

    public Curve Cutoff { get; }

    public Curve Q { get; }

    public double GainDb { get; }

    /// <summary>0: fixed cutoff; 1: the cutoff moves with the note (relative to middle C).</summary>
    public double KeyTrack { get; }

    public Curve[] FormantFrequencies { get; init; } = [];

    public Curve[] FormantGains { get; init; } = [];

    /// <summary>Multiplies every formant frequency: above 1 sounds smaller, below 1 bigger.</summary>
    public double FormantShift { get; init; } = 1;

    /// <summary>Filters <paramref name="samples"/> in place; their first sample is at <paramref name="startTime"/>.</summary>
    public void Apply(double[] samples, double noteFrequency = 0, double startTime = 0)
    {
        if (Kind == FilterKind.Formant)
        {
            ApplyFormants(samples, startTime);
            return;
        }

        double track = noteFrequency > 0 && KeyTrack != 0 ? Math.Pow(noteFrequency / 261.6256, KeyTrack) : 1;
        var biquad = new Biquad();
        bool moving = !Cutoff.IsConstant || !Q.IsConstant;
        const int Block = 16;
        biquad.Set(Kind, Cutoff.ValueAt(startTime) * track, Q.ValueAt(startTime), GainDb);
        for (int i = 0; i < samples.Length; i++)
        {
            if (moving && i % Block == 0)
            {
                double t = startTime + (double)i / Audio.AudioBuffer.SampleRate;
                biquad.Set(Kind, Cutoff.ValueAt(t) * track, Q.ValueAt(t), GainDb);
            }

            samples[i] = biquad.Process(samples[i]);
        }
    }

    private void ApplyFormants(double[] samples, double startTime)
    {
        int count = FormantFrequencies.Length;
        var bands = Enumerable.Range(0, count).Select(_ => new Biquad()).ToArray();
        var gains = new double[count];
        const int Block = 16;
        for (int i = 0; i < samples.Length; i++)
        {
            if (i % Block == 0)
            {
                double t = startTime + (double)i / Audio.AudioBuffer.SampleRate;
                double sharpness = Q.ValueAt(t);
                for (int f = 0; f < count; f++)
                {
                    double frequency = FormantFrequencies[f].ValueAt(t) * FormantShift;
                    double bandwidth = Vowels.Bandwidths[Math.Min(f, Vowels.Bandwidths.Length - 1)] / sharpness;
                    bands[f].Set(FilterKind.Bandpass, frequency, Math.Max(frequency / bandwidth, 0.5));
                    gains[f] = FormantGains[f].ValueAt(t);
                }
            }

            double x = samples[i];
            double y = 0;
            for (int f = 0; f < count; f++)
            {
                y += bands[f].Process(x) * gains[f];
            }

            samples[i] = y;
        }
    }
}
