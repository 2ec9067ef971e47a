using OddRoom.Synth.Audio;
using OddRoom.Synth.Dsp;
using OddRoom.Synth.Voices;

namespace OddRoom.Synth.Music;

/// <summary>
/// Renders a score into one seamless stereo loop. Every note is rendered where it falls; notes
/// that ring past the end come back in at the start, and every effect runs round the loop, so the
/// loop's end flows into its start exactly as it would in a loop that had been playing for a while.
/// </summary>
public static class ScoreRenderer
{
    private static readonly Effect DcBlocker =
        new FilterEffect(new Filter(FilterKind.Highpass1, Curve.Constant(15), Curve.Constant(0.707)));

    public static AudioBuffer Render(Score score)
    {
        ArgumentNullException.ThrowIfNull(score);
        int frames = (int)Math.Round(score.DurationSeconds * AudioBuffer.SampleRate);

        // Each instrument's bus is independent, so they render side by side; the order of the
        // final sum is fixed, which keeps the result the same on every run.
        var names = score.Instruments.Keys.Where(n => score.Tracks.Any(t => t.Instrument == n)).ToList();
        var buses = new float[names.Count][][];
        Parallel.For(0, names.Count, i => buses[i] = RenderInstrument(score, score.Instruments[names[i]], frames));

        float[][] master = Mixing.Allocate(2, frames);
        float[][] send = Mixing.Allocate(2, frames);
        for (int i = 0; i < names.Count; i++)
        {
            Instrument instrument = score.Instruments[names[i]];
            (double left, double right) = LayerRenderer.PanGains(instrument.Pan);
            double gain = Math.Pow(10, instrument.GainDb / 20);
            // Pan gains are scaled so the centre keeps unity.
            AddScaled(master, buses[i], gain * left * Math.Sqrt(2), gain * right * Math.Sqrt(2));
            if (instrument.Send > 0)
            {
                AddScaled(send, buses[i], gain * instrument.Send * left * Math.Sqrt(2), gain * instrument.Send * right * Math.Sqrt(2));
            }
        }

        if (score.SendEffects.Count > 0)
        {
            foreach (Effect effect in score.SendEffects)
            {
                Mixing.ProcessCircular(effect, send);
            }

            AddScaled(master, send, 1, 1);
        }

        // The master effects see the mix with its peak at full scale, so a compressor's threshold
        // means "so far below the loudest moment" whatever the instruments' gains add up to.
        Mixing.Normalize(master, 0);
        foreach (Effect effect in score.MasterEffects.Append(DcBlocker))
        {
            Mixing.ProcessCircular(effect, master);
        }

        Mixing.Normalize(master, score.PeakDb);
        return new AudioBuffer(master) { IsLoop = true };
    }

    private static float[][] RenderInstrument(Score score, Instrument instrument, int frames)
    {
        float[][] bus = Mixing.Allocate(2, frames);
        List<Voice> voices = CollectVoices(score, instrument);

        // Voices render in parallel a batch at a time and are added in their written order,
        // so the sum is the same on every run; batches keep memory bounded.
        const int Batch = 48;
        var rendered = new RenderedLayer[Batch];
        for (int first = 0; first < voices.Count; first += Batch)
        {
            int count = Math.Min(Batch, voices.Count - first);
            Parallel.For(0, count, i =>
            {
                Voice v = voices[first + i];
                rendered[i] = LayerRenderer.Render(instrument.Layers[v.Layer], v.Frequency, v.Gate, v.Velocity, v.Seed, 2);
            });
            for (int i = 0; i < count; i++)
            {
                Voice v = voices[first + i];
                Mixing.AddInto(bus, rendered[i].Channels, v.StartFrame + rendered[i].StartFrame, v.Gain, wrap: true);
                rendered[i] = default;
            }
        }

        foreach (Effect effect in instrument.Effects)
        {
            Mixing.ProcessCircular(effect, bus);
        }

        return bus;
    }

    private static List<Voice> CollectVoices(Score score, Instrument instrument)
    {
        var voices = new List<Voice>();
        double secondsPerBeat = score.SecondsPerBeat;
        ulong instrumentSeed = DeterministicRandom.Derive(score.Seed, Recipes.RecipeReader.StableHash(instrument.Name));
        for (int t = 0; t < score.Tracks.Count; t++)
        {
            Track track = score.Tracks[t];
            if (track.Instrument != instrument.Name)
            {
                continue;
            }

            double trackGain = Math.Pow(10, track.GainDb / 20);
            var feel = new DeterministicRandom(DeterministicRandom.Derive(score.Seed, (ulong)t, 0xFEE1));
            int bar = 0;
            int noteIndex = 0;
            foreach (SequenceEntry entry in track.Sequence)
            {
                if (entry.Pattern is { } patternName)
                {
                    Pattern pattern = score.Patterns[patternName];
                    foreach (NoteEvent note in pattern.Events)
                    {
                        double start = (bar * score.BeatsPerBar + note.Beat) * secondsPerBeat + feel.NextDouble() * score.HumanizeTime;
                        double gate = note.Beats * secondsPerBeat * instrument.Gate;
                        double velocity = Math.Clamp(note.Velocity * (1 + feel.NextSigned() * score.HumanizeVelocity), 0, 1);
                        IReadOnlyList<int> pitches = note.Notes.Count == 0 ? [instrument.HitNote] : note.Notes;
                        for (int k = 0; k < pitches.Count; k++)
                        {
                            double frequency = Pitch.FromMidi(pitches[k] + entry.Transpose);
                            int startFrame = (int)Math.Round((start + k * instrument.Strum) * AudioBuffer.SampleRate);
                            // A few noise variations per instrument, so repeated hits are not identical.
                            ulong seed = DeterministicRandom.Derive(instrumentSeed, (ulong)(noteIndex++ % 5));
                            for (int l = 0; l < instrument.Layers.Count; l++)
                            {
                                voices.Add(new Voice(l, frequency, gate, velocity, DeterministicRandom.Derive(seed, (ulong)l), startFrame, trackGain));
                            }
                        }
                    }
                }

                bar += entry.Bars;
            }
        }

        return voices;
    }

    private static void AddScaled(float[][] target, float[][] source, double left, double right)
    {
        for (int i = 0; i < target[0].Length; i++)
        {
            target[0][i] += (float)(source[0][i] * left);
            target[1][i] += (float)(source[1][i] * right);
        }
    }

    private readonly record struct Voice(int Layer, double Frequency, double Gate, double Velocity, ulong Seed, int StartFrame, double Gain);
}
