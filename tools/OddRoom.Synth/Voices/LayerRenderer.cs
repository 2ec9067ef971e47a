/*
 * Renders one layer to placed, panned samples for both recipes and instrument notes. Render works
 * out how long the note is held, has RenderVoice make each repeat in mono, sums the repeats, then
 * applies level, pan and the layer's effects. RenderVoice takes a per-frame pitch from
 * BaseFrequencies, fills the buffer from oscillators or FillNoise, and shapes it with ring
 * modulation, envelope and filters in that order. All randomness derives from the seed passed in,
 * so the order of draws is part of the result.
 */
using OddRoom.Synth.Audio;
using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Voices;

/// <summary>Turns a layer into samples: oscillators or noise, pitch movement, envelope, filters, pan, effects.</summary>
public static class LayerRenderer
{
    private const double SampleRate = AudioBuffer.SampleRate;
    private const double MiddleC = 261.6256;

    /// <summary>
    /// Renders <paramref name="layer"/>. <paramref name="noteFrequency"/> and <paramref name="noteGate"/>
    /// come from an instrument's note (null in a recipe); the same seed gives the same samples.
    /// </summary>
    public static RenderedLayer Render(Layer layer, double? noteFrequency, double? noteGate, double velocity, ulong seed, int channels)
    {
        ArgumentNullException.ThrowIfNull(layer);
        // The layer's own length wins over the note's. With neither, an ADSR with attack 0.005 and
        // decay 0.1 is held for 0.105 s.
        double gate = layer.Length ?? noteGate ?? DefaultGate(layer.Envelope);
        Repeat repeat = layer.Repeat ?? new Repeat(1, 0, 0, 0, 0, 0, 0);
        var scatter = new DeterministicRandom(DeterministicRandom.Derive(seed, 0x5EED));

        var instances = new List<(int Offset, double[] Samples, double Gain)>();
        for (int i = 0; i < repeat.Count; i++)
        {
            // All three draws happen on every pass, even with zero jitter, so changing one jitter
            // amount leaves the other draws as they were. With Every at 0.2 and no jitter, passes
            // start at 0, 0.2 and 0.4 s.
            double offset = i * repeat.Every + scatter.NextDouble() * repeat.Jitter;
            double semitones = i * repeat.PitchStep + scatter.NextSigned() * repeat.PitchJitter;
            double gainDb = i * repeat.GainStep + scatter.NextSigned() * repeat.GainJitter;
            // Each pass gets its own seed, so repeated noise is not a copy of the first hit.
            double[] samples = RenderVoice(layer, noteFrequency, gate, Pitch.Ratio(semitones), DeterministicRandom.Derive(seed, (ulong)i + 1));
            instances.Add(((int)Math.Round(offset * SampleRate), samples, Math.Pow(10, gainDb / 20)));
        }

        // Max needs at least one instance, so the repeat count must be 1 or more.
        int dryFrames = instances.Max(x => x.Offset + x.Samples.Length);
        double tail = layer.Effects.Sum(e => e.TailSeconds);
        // Effects process the buffer in place and cannot lengthen it, so room for their tails is
        // added up front.
        int frames = dryFrames + (int)Math.Ceiling(tail * SampleRate);
        var mono = new double[frames];
        foreach ((int offset, double[] samples, double gain) in instances)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                mono[offset + i] += samples[i] * gain;
            }
        }

        // Velocity 0.5 at full amount gives 0.5^1.2, about 0.44. An amount of 0 makes the exponent
        // 0, so the factor is 1 even at velocity 0.
        double level = Math.Pow(10, layer.GainDb / 20) * Math.Pow(Math.Clamp(velocity, 0, 1), 1.2 * layer.VelocityAmount);
        float[][] output = Pan(mono, layer.Pan, level, channels);
        foreach (Effect effect in layer.Effects)
        {
            effect.Create(channels).Process(output);
        }

        // Start is returned as an offset for the mixer to place, not rendered as leading silence.
        return new RenderedLayer((int)Math.Round(layer.Start * SampleRate), output);
    }

    /// <summary>Equal-power pan: at the centre each side gets 0.707 of the signal.</summary>
    public static (double Left, double Right) PanGains(double pan)
    {
        // Pan -1, 0 and 1 map to angles 0, π/4 and π/2, so the squares of the two gains add up to
        // 1.
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return (Math.Cos(angle), Math.Sin(angle));
    }

    private static float[][] Pan(double[] mono, Curve pan, double level, int channels)
    {
        var output = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            output[c] = new float[mono.Length];
        }

        // Mono skips the pan law, so a centred layer keeps its full level instead of dropping to
        // 0.707.
        if (channels == 1)
        {
            for (int i = 0; i < mono.Length; i++)
            {
                output[0][i] = (float)(mono[i] * level);
            }

            return output;
        }

        double[] positions = pan.Render(mono.Length);
        for (int i = 0; i < mono.Length; i++)
        {
            (double left, double right) = PanGains(positions[i]);
            output[0][i] = (float)(mono[i] * level * left);
            output[1][i] = (float)(mono[i] * level * right);
        }

        return output;
    }

    private static double DefaultGate(IEnvelope envelope) => envelope is AdsrEnvelope adsr ? adsr.Attack + adsr.Decay : 0;

    private static double[] RenderVoice(Layer layer, double? noteFrequency, double gate, double pitchRatio, ulong seed)
    {
        // The extra frame keeps the buffer from being empty when the envelope's length is 0.
        int frames = (int)Math.Ceiling(layer.Envelope.Length(gate) * SampleRate) + 1;
        var random = new DeterministicRandom(seed);
        double[] frequency = BaseFrequencies(layer, noteFrequency, pitchRatio, frames);
        var output = new double[frames];

        // Noise ignores pitch, unison and FM, but the frequencies still drive a ratio-based ring
        // modulator and the filters' key.
        if (layer.Wave is Waveform.Noise or Waveform.Dust)
        {
            FillNoise(layer, output, ref random);
        }
        else
        {
            int voices = Math.Max(1, layer.UnisonVoices);
            double[]? width = layer.Width.IsConstant ? null : layer.Width.Render(frames);
            double[]? index = layer.Fm?.Index.Render(frames);
            for (int v = 0; v < voices; v++)
            {
                // Voices spread evenly across plus and minus the detune: three voices at 10 cents
                // sit at -10, 0 and +10. A single voice is handled apart because the division
                // would be 0/0.
                double spread = voices == 1 ? 0 : (v / (voices - 1.0) - 0.5) * 2 * layer.UnisonDetuneCents;
                double ratio = Pitch.Ratio(spread / 100);
                // Unison voices start at scattered phases so they do not add up into one hard edge.
                double phase = voices == 1 ? 0 : random.NextDouble();
                double modulatorPhase = 0;
                // Scattered voices add in power rather than amplitude, so four voices get 0.5 each
                // to stay near the loudness of one.
                double gain = 1 / Math.Sqrt(voices);
                for (int i = 0; i < frames; i++)
                {
                    double f = frequency[i] * ratio;
                    double dt = f / SampleRate;
                    double offset = 0;
                    if (layer.Fm is { } fm)
                    {
                        double mf = fm.Frequency ?? f * fm.Ratio;
                        // The index is in radians but phase counts cycles, hence the division by
                        // 2π. The offset only shifts the reading position and never accumulates in
                        // phase, so the carrier's pitch does not drift.
                        offset = index![i] * Math.Sin(2 * Math.PI * modulatorPhase) / (2 * Math.PI);
                        modulatorPhase += mf / SampleRate;
                        modulatorPhase -= Math.Floor(modulatorPhase);
                    }

                    double p = phase + offset;
                    // Floor also wraps negative values: -0.25 becomes 0.75.
                    p -= Math.Floor(p);
                    output[i] += Oscillator.Sample(layer.Wave, p, dt, width?[i] ?? layer.Width.First) * gain;
                    phase += dt;
                    phase -= Math.Floor(phase);
                }
            }
        }

        if (layer.Ring is { } ring)
        {
            double ringPhase = 0;
            for (int i = 0; i < frames; i++)
            {
                double rf = ring.Frequency ?? frequency[i] * ring.Ratio;
                // Mix blends from the untouched signal at 0 to the full product with the sine at
                // 1.
                output[i] *= 1 - ring.Mix + ring.Mix * Math.Sin(2 * Math.PI * ringPhase);
                ringPhase += rf / SampleRate;
                ringPhase -= Math.Floor(ringPhase);
            }
        }

        for (int i = 0; i < frames; i++)
        {
            output[i] *= layer.Envelope.LevelAt(i / SampleRate, gate);
        }

        // Filters get one key for the whole voice, the first frame's pitch, so later bend or
        // vibrato does not move it.
        double keyFrequency = frequency.Length > 0 ? frequency[0] : MiddleC;
        foreach (Filter filter in layer.Filters)
        {
            filter.Apply(output, keyFrequency);
        }

        return output;
    }

    private static double[] BaseFrequencies(Layer layer, double? noteFrequency, double pitchRatio, int frames)
    {
        // The layer's own pitch curve wins over the note, and middle C stands in when there is
        // neither.
        double[] frequency = layer.Pitch?.Render(frames) ?? Enumerable.Repeat(noteFrequency ?? MiddleC, frames).ToArray();
        double[]? bend = layer.Bend?.Render(frames);
        double fixedSemitones = layer.Transpose + layer.DetuneCents / 100;
        Vibrato? vibrato = layer.Vibrato;
        // With nothing moving over time, one ratio serves every frame and the per-frame power is
        // avoided.
        if (bend == null && vibrato == null)
        {
            double ratio = pitchRatio * Pitch.Ratio(fixedSemitones);
            for (int i = 0; i < frames; i++)
            {
                frequency[i] *= ratio;
            }

            return frequency;
        }

        for (int i = 0; i < frames; i++)
        {
            double t = i / SampleRate;
            double semitones = fixedSemitones + (bend?[i] ?? 0);
            if (vibrato != null && t >= vibrato.Delay)
            {
                // Vibrato eases in over 150 ms instead of starting at full swing.
                double fade = Math.Min(1, (t - vibrato.Delay) / 0.15);
                // The sine is timed from the end of the delay, so it starts at zero and the pitch
                // does not jump. It reaches half depth 75 ms later.
                semitones += vibrato.Depth * fade * Math.Sin(2 * Math.PI * vibrato.Rate * (t - vibrato.Delay));
            }

            frequency[i] *= pitchRatio * Pitch.Ratio(semitones);
        }

        return frequency;
    }

    private static void FillNoise(Layer layer, double[] output, ref DeterministicRandom random)
    {
        if (layer.Wave == Waveform.Dust)
        {
            double[] density = layer.Density.Render(output.Length);
            for (int i = 0; i < output.Length; i++)
            {
                // Density becomes a chance per frame, so 200 gives about 200 impulses a second on
                // average. Frames that miss stay at zero.
                if (random.NextDouble() < density[i] / SampleRate)
                {
                    // Impulse sizes run from 0.4 up to 1, with either sign equally likely.
                    double size = 0.4 + 0.6 * random.NextDouble();
                    output[i] = random.NextDouble() < 0.5 ? -size : size;
                }
            }

            return;
        }

        var noise = new NoiseGenerator(layer.Noise);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = noise.Next(ref random);
        }
    }
}
