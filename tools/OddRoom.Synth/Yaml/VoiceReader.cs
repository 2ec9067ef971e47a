/*
 * Turns parsed YAML mappings into the synth's voice objects: layers, envelopes, filters and
 * effects. ReadLayer is the widest entry point and calls the smaller readers for its nested
 * blocks, while ReadEnvelope, ReadFilters and ReadEffects can also be called alone. Each reader
 * pulls its keys through YamlMap, which supplies defaults, checks ranges and ticks off what was
 * asked for, and then RejectUnknown fails on leftovers. That call has to come after the last read
 * of the same mapping. The class holds no state; bad input surfaces as an exception carrying the
 * position in the text.
 */
using OddRoom.Synth.Dsp;
using OddRoom.Synth.Voices;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Synth.Yaml;

/// <summary>Reads layers, envelopes, filters and effects: the parts shared by recipes and instruments.</summary>
internal static class VoiceReader
{
    /// <summary>
    /// Builds one layer from its mapping. With pitchFromNote set, a missing 'pitch' is accepted and
    /// the layer's Pitch stays null; otherwise only noise and dust may go without one, since they
    /// have no period to set.
    /// </summary>
    public static Layer ReadLayer(YamlMap map, bool pitchFromNote)
    {
        Waveform wave = map.Choice("wave", Waveform.Sine);
        // Pitch bends exponentially by default, so equal times cover equal musical intervals:
        // halfway from 200 to 800 Hz lies 400, not 500. The parser passed in lets each value be
        // hertz or a note name.
        Curve? pitch = map.Curve("pitch", Interpolation.Exponential, n => map.ToFrequency(n, "pitch"));
        if (pitch == null && !pitchFromNote && wave is not (Waveform.Noise or Waveform.Dust))
        {
            throw map.Error($"a {wave.ToString().ToLowerInvariant()} layer needs a 'pitch'");
        }

        YamlMap? unison = map.Map("unison");
        // No 'unison' block means one voice without detune. The block's own defaults differ: an
        // empty mapping, 'unison: {}', gives 3 voices and a detune of 10.
        int voices = 1;
        double unisonDetune = 0;
        if (unison != null)
        {
            voices = unison.Int("voices", 3, 1, 16);
            unisonDetune = unison.Number("detune", 10, 0, 100);
            // The layer's own check sees only the key 'unison', not what is inside it, so the
            // nested mapping needs this check of its own.
            unison.RejectUnknown();
        }

        // Every key is read whatever the wave is, so 'density' on a sine layer is accepted rather
        // than reported as unknown. Optional blocks that are absent come back as null from their
        // readers.
        var layer = new Layer
        {
            Wave = wave,
            Noise = map.Choice("noise", NoiseColor.White),
            Density = map.Curve("density", Interpolation.Linear) ?? Curve.Constant(200),
            Pitch = pitch,
            Bend = map.Curve("bend", Interpolation.Linear),
            Transpose = map.Number("transpose", 0, -48, 48),
            DetuneCents = map.Number("detune", 0, -100, 100),
            Width = map.Curve("width", Interpolation.Linear) ?? Curve.Constant(0.5),
            UnisonVoices = voices,
            UnisonDetuneCents = unisonDetune,
            Vibrato = ReadVibrato(map.Map("vibrato")),
            Fm = ReadFm(map.Map("fm")),
            Ring = ReadRing(map.Map("ring")),
            Envelope = ReadEnvelope(map.Map("envelope")),
            Length = map.OptionalNumber("length"),
            Start = map.Number("start", 0, 0, 600),
            GainDb = map.Number("gain", 0, -96, 24),
            Pan = map.Curve("pan", Interpolation.Linear) ?? Curve.Constant(0),
            Filters = ReadFilters(map),
            Effects = ReadEffects(map, "effects"),
            Repeat = ReadRepeat(map.Map("repeat")),
            VelocityAmount = map.Number("velocity", 1, 0, 2),
        };
        // Must follow the initializer above: a key that is read only after this call would be
        // rejected as unknown whenever a recipe used it.
        map.RejectUnknown();
        return layer;
    }

    /// <summary>
    /// Picks between two envelope shapes by whether 'points' is present. The keys of the other
    /// shape are then never read, so mixing 'points' with 'attack' fails in RejectUnknown.
    /// </summary>
    public static IEnvelope ReadEnvelope(YamlMap? map)
    {
        if (map == null)
        {
            // A layer with no envelope block gets a short pluck: 5 ms attack, 0.1 s decay to
            // silence, 50 ms release. An empty block, 'envelope: {}', takes the other path and
            // holds at full level instead.
            return new AdsrEnvelope(0.005, 0.1, 0, 0.05);
        }

        IEnvelope envelope;
        YamlNode? points = map.Get("points");
        if (points != null)
        {
            // Exponential is the default when 'interp' is absent. The match is exact, so 'Exp' is
            // refused here, although YamlMap.Choice ignores case.
            Interpolation interpolation = map.Text("interp") switch
            {
                null or "exp" => Interpolation.Exponential,
                "linear" => Interpolation.Linear,
                _ => throw map.Error("envelope 'interp' must be linear or exp"),
            };
            if (points is not YamlSequenceNode sequence || sequence.Children.Count == 0)
            {
                throw map.Error(points, "envelope 'points' must be a list of [time, level]");
            }

            var list = new List<(double, double)>();
            // Starting below every finite number lets the first point have any time.
            double previous = double.NegativeInfinity;
            foreach (YamlNode item in sequence.Children)
            {
                if (item is not YamlSequenceNode { Children.Count: 2 } pair)
                {
                    throw map.Error(item, "each envelope point must be [time, level]");
                }

                double time = map.ToNumber(pair.Children[0], "points");
                double level = map.ToNumber(pair.Children[1], "points");
                // Equal times pass, only a step backwards fails. Level 0 is allowed even with
                // exponential interpolation, unlike in the curves YamlMap builds, so an envelope
                // can begin or end in silence.
                if (time < previous || level is < 0 or > 4)
                {
                    throw map.Error(item, "envelope points must be in time order with levels from 0 to 4");
                }

                previous = time;
                list.Add((time, level));
            }

            envelope = new PointEnvelope(list, interpolation);
        }
        else
        {
            // The sustain default hangs on whether 'decay' was written. 'decay: 0.2' alone gives
            // sustain 0, so the sound dies away; without 'decay' sustain is 1 and the level holds.
            // Has does not tick the key off; the Number call below does.
            bool hasDecay = map.Has("decay");
            envelope = new AdsrEnvelope(
                map.Number("attack", 0.005, 0, 60),
                map.Number("decay", 0, 0, 60),
                map.Number("sustain", hasDecay ? 0 : 1, 0, 1),
                map.Number("release", 0.05, 0, 60),
                map.Number("curve", 1, 0.1, 20));
        }

        map.RejectUnknown();
        return envelope;
    }

    /// <summary>
    /// Accepts one 'filter' mapping, a 'filters' list, or both. The single one comes first in the
    /// result, followed by the list in its written order; with neither key the result is empty.
    /// </summary>
    public static IReadOnlyList<Filter> ReadFilters(YamlMap map)
    {
        var filters = new List<Filter>();
        if (map.Map("filter") is { } single)
        {
            filters.Add(ReadFilter(single));
        }

        filters.AddRange(map.MapList("filters").Select(ReadFilter));
        return filters;
    }

    /// <summary>
    /// Formant filters take vowels, and the other kinds a cutoff. Only the keys of the chosen kind
    /// are read, so 'cutoff' or 'keytrack' on a formant filter is rejected as unknown.
    /// </summary>
    public static Filter ReadFilter(YamlMap map)
    {
        FilterKind kind = map.Choice<FilterKind>("type", FilterKind.Lowpass);
        Filter filter;
        if (kind == FilterKind.Formant)
        {
            YamlNode vowelNode = map.Get("vowel") ?? throw map.Error("a formant filter needs a 'vowel' (a, e, i, o, u or a list of [time, vowel])");
            (Curve[] frequencies, Curve[] gains) = ReadVowels(map, vowelNode);
            // The constructor wants a cutoff curve, but none is read for this kind, so a constant
            // fills the place and the vowel curves carry the frequencies.
            filter = new Filter(kind, Curve.Constant(1000), map.Curve("q", Interpolation.Linear) ?? Curve.Constant(1))
            {
                FormantFrequencies = frequencies,
                FormantGains = gains,
                FormantShift = map.Number("shift", 1, 0.25, 4),
            };
        }
        else
        {
            Curve cutoff = map.Curve("cutoff", Interpolation.Exponential, n => map.ToFrequency(n, "cutoff"))
                ?? throw map.Error("a filter needs a 'cutoff'");
            // The default 'q' depends on the kind: 1.0 for bandpass, notch and peak, and 0.707 for
            // the rest, which for a second-order low or high pass is the flattest response without
            // a resonant bump.
            double defaultQ = kind is FilterKind.Bandpass or FilterKind.Notch or FilterKind.Peak ? 1.0 : 0.707;
            filter = new Filter(
                kind,
                cutoff,
                map.Curve("q", Interpolation.Linear) ?? Curve.Constant(defaultQ),
                map.Number("gain", 0, -48, 48),
                map.Number("keytrack", 0, -2, 2));
        }

        map.RejectUnknown();
        return filter;
    }

    public static IReadOnlyList<Effect> ReadEffects(YamlMap map, string key)
    {
        return map.MapList(key).Select(ReadEffect).ToList();
    }

    /// <summary>
    /// Reads 'type' first and then only the keys of that effect. A key belonging to another one,
    /// such as 'feedback' on a reverb, is left unread and rejected below.
    /// </summary>
    public static Effect ReadEffect(YamlMap map)
    {
        string type = map.Text("type") ?? throw map.Error("an effect needs a 'type'");
        Effect effect = type switch
        {
            "echo" => new EchoEffect(
                map.Number("time", 0.25, 0.001, 4),
                map.Number("feedback", 0.3, 0, 0.95),
                map.Number("mix", 0.35, 0, 2),
                map.Number("damp", 5000, 100, 20000),
                map.Bool("pingpong", false)),
            "reverb" => new ReverbEffect(
                map.Number("size", 0.5, 0, 1),
                map.Number("damp", 0.5, 0, 1),
                map.Number("mix", 0.25, 0, 1),
                map.Number("predelay", 0, 0, 0.5)),
            "distortion" => new DistortionEffect(
                map.Number("drive", 3, 0.1, 100),
                map.Number("mix", 1, 0, 1),
                map.Choice("mode", DistortionMode.Tanh)),
            "bitcrush" => new BitcrushEffect(
                map.Number("bits", 8, 1, 16),
                map.Int("downsample", 1, 1, 64),
                map.Number("mix", 1, 0, 1)),
            "tremolo" => new TremoloEffect(
                map.Number("rate", 6, 0.01, 200),
                map.Number("depth", 0.5, 0, 1)),
            "chorus" => new ChorusEffect(
                map.Number("rate", 0.8, 0.01, 20),
                map.Number("depth", 0.003, 0, 0.02),
                map.Number("delay", 0.012, 0.001, 0.05),
                map.Number("mix", 0.5, 0, 1)),
            "compressor" => new CompressorEffect(
                map.Number("threshold", -18, -60, 0),
                map.Number("ratio", 3, 1, 50),
                map.Number("attack", 0.01, 0, 1),
                map.Number("release", 0.2, 0.001, 5),
                map.Number("makeup", 0, -24, 24),
                map.Number("lookahead", 0, 0, 0.05)),
            "filter" => new FilterEffect(ReadFilterInline(map)),
            _ => throw map.Error($"unknown effect type '{type}' (echo, reverb, distortion, bitcrush, tremolo, chorus, compressor, filter)"),
        };
        map.RejectUnknown();
        return effect;
    }

    /// <summary>
    /// Reads a filter from the same mapping as the effect, so it leaves RejectUnknown to
    /// ReadEffect. Unlike ReadFilter it takes no 'keytrack', and 'q' defaults to 0.707 for every
    /// kind.
    /// </summary>
    private static Filter ReadFilterInline(YamlMap map)
    {
        // The effect's own keys sit beside the filter's; 'filter' names the filter kind.
        FilterKind kind = map.Choice<FilterKind>("filter", FilterKind.Lowpass);
        if (kind == FilterKind.Formant)
        {
            throw map.Error("a formant filter belongs on a layer, not in the effects");
        }

        Curve cutoff = map.Curve("cutoff", Interpolation.Exponential, n => map.ToFrequency(n, "cutoff"))
            ?? throw map.Error("a filter needs a 'cutoff'");
        return new Filter(kind, cutoff, map.Curve("q", Interpolation.Linear) ?? Curve.Constant(0.707), map.Number("gain", 0, -48, 48));
    }

    /// <summary>
    /// Turns a list of vowels over time into three frequency curves and three gain curves, one pair
    /// per formant. For [[0, a], [1, o]] each of the six curves has two points, at times 0 and 1,
    /// with the values of 'a' and then 'o'.
    /// </summary>
    private static (Curve[] Frequencies, Curve[] Gains) ReadVowels(YamlMap map, YamlNode node)
    {
        var points = new List<(double Time, char Vowel)>();
        if (node is YamlScalarNode)
        {
            // A lone vowel becomes a single point at time 0, so the code below handles both forms
            // alike.
            points.Add((0, VowelLetter(map, node)));
        }
        else if (node is YamlSequenceNode sequence)
        {
            foreach (YamlNode item in sequence.Children)
            {
                if (item is not YamlSequenceNode { Children.Count: 2 } pair)
                {
                    throw map.Error(item, "each vowel point must be [time, vowel]");
                }

                points.Add((map.ToNumber(pair.Children[0], "vowel"), VowelLetter(map, pair.Children[1])));
            }
        }
        else
        {
            throw map.Error(node, "'vowel' must be a vowel or a list of [time, vowel]");
        }

        var frequencies = new Curve[3];
        var gains = new Curve[3];
        for (int f = 0; f < 3; f++)
        {
            // A for loop shares one variable between its rounds, so a lambda run after the loop
            // would see 3. ToList runs these at once, but the copy keeps them right if the
            // evaluation is ever delayed.
            int formant = f;
            frequencies[f] = new Curve(points.Select(p => (p.Time, VowelData(p.Vowel).Frequencies[formant])).ToList(), Interpolation.Exponential);
            gains[f] = new Curve(points.Select(p => (p.Time, VowelData(p.Vowel).Gains[formant])).ToList());
        }

        return (frequencies, gains);
    }

    /// <summary>
    /// Checks the letter while the node is still at hand, so the error can point at its place in
    /// the text. VowelData relies on this check.
    /// </summary>
    private static char VowelLetter(YamlMap map, YamlNode node)
    {
        string text = map.Scalar(node, "vowel");
        return text.Length == 1 && Vowels.TryGet(text[0], out _, out _)
            ? text[0]
            : throw map.Error(node, $"unknown vowel '{text}' (a, e, i, o, u)");
    }

    private static (double[] Frequencies, double[] Gains) VowelData(char vowel)
    {
        // The result is ignored because each letter that gets here has already passed the same
        // lookup in VowelLetter.
        Vowels.TryGet(vowel, out double[] frequencies, out double[] gains);
        return (frequencies, gains);
    }

    /// <summary>
    /// Null means no vibrato at all, while an empty mapping switches it on with the defaults: rate
    /// 5, depth 0.2 and no delay.
    /// </summary>
    private static Vibrato? ReadVibrato(YamlMap? map)
    {
        if (map == null)
        {
            return null;
        }

        var vibrato = new Vibrato(map.Number("rate", 5, 0.01, 100), map.Number("depth", 0.2, 0, 24), map.Number("delay", 0, 0, 60));
        map.RejectUnknown();
        return vibrato;
    }

    private static FrequencyModulation? ReadFm(YamlMap? map)
    {
        if (map == null)
        {
            return null;
        }

        YamlNode? freqNode = map.Get("freq");
        // Stays null when 'freq' is absent, which keeps "no fixed frequency" distinct from any
        // number. 'ratio' is read either way, so giving both keys is not an error.
        double? frequency = freqNode == null ? null : map.ToFrequency(freqNode, "freq");
        var fm = new FrequencyModulation(map.Number("ratio", 1, 0, 64), frequency, map.Curve("index", Interpolation.Linear) ?? Curve.Constant(1));
        map.RejectUnknown();
        return fm;
    }

    private static RingModulation? ReadRing(YamlMap? map)
    {
        if (map == null)
        {
            return null;
        }

        YamlNode? freqNode = map.Get("freq");
        double? frequency = freqNode == null ? null : map.ToFrequency(freqNode, "freq");
        var ring = new RingModulation(map.Number("ratio", 1, 0, 64), frequency, map.Number("mix", 1, 0, 1));
        map.RejectUnknown();
        return ring;
    }

    /// <summary>
    /// The steps may be negative, to fall in pitch or gain with each repeat, while the jitters are
    /// sizes and start at 0. 'count' is at least 1, and an empty mapping gives 2 plays 0.1 s apart.
    /// </summary>
    private static Repeat? ReadRepeat(YamlMap? map)
    {
        if (map == null)
        {
            return null;
        }

        var repeat = new Repeat(
            map.Int("count", 2, 1, 1000),
            map.Number("every", 0.1, 0, 60),
            map.Number("jitter", 0, 0, 60),
            map.Number("pitch_step", 0, -24, 24),
            map.Number("pitch_jitter", 0, 0, 24),
            map.Number("gain_step", 0, -24, 24),
            map.Number("gain_jitter", 0, 0, 24));
        map.RejectUnknown();
        return repeat;
    }
}
