/*
 * Builds a complete score from YAML text and stops with an error at the first problem it finds.
 * The order of reading matters: the metre comes first because patterns check their bar lines
 * against it, and instruments and patterns come before the tracks that refer to them by name.
 * Layers and effects are left to the voice reader and pattern texts to the pattern reader. After a
 * mapping's keys have been read, the leftovers are rejected, so a misspelled key is reported
 * instead of ignored.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using OddRoom.Synth.Dsp;
using OddRoom.Synth.Recipes;
using OddRoom.Synth.Yaml;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Synth.Music;

/// <summary>Reads a music score file; the file name (without extension) is the track's name.</summary>
public static partial class ScoreReader
{
    public static Score Read(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>
    /// The path is not opened here; it gives the score its name and is passed on to the YAML
    /// loader.
    /// </summary>
    public static Score Parse(string yaml, string path)
    {
        YamlMap map = YamlMap.Load(yaml, path);
        string name = Path.GetFileNameWithoutExtension(path);
        int beatsPerBar = ReadMetre(map);
        // The default 0 lies outside the allowed 1 to 1024, so it can only mean that the key is
        // absent.
        int bars = map.Int("bars", 0, 1, 1024);
        if (bars == 0)
        {
            throw map.Error("'bars' (the loop length) is required");
        }

        // Names are compared exactly, so "Bass" and "bass" are two instruments; patterns follow
        // the same rule.
        var instruments = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        YamlMap instrumentMap = map.Map("instruments") ?? throw map.Error("'instruments' is required");
        foreach (string key in instrumentMap.Keys.ToList())
        {
            YamlMap entry = instrumentMap.Map(key) ?? throw instrumentMap.Error($"instrument '{key}' must be a mapping");
            instruments[key] = ReadInstrument(key, entry);
        }

        instrumentMap.RejectUnknown();

        var patterns = new Dictionary<string, Pattern>(StringComparer.Ordinal);
        YamlMap patternMap = map.Map("patterns") ?? throw map.Error("'patterns' is required");
        foreach (string key in patternMap.Keys.ToList())
        {
            YamlMap entry = patternMap.Map(key) ?? throw patternMap.Error($"pattern '{key}' must be a mapping");
            patterns[key] = PatternReader.Read(key, entry, beatsPerBar);
        }

        patternMap.RejectUnknown();

        var tracks = new List<Track>();
        foreach (YamlMap entry in map.MapList("tracks"))
        {
            // The count before adding serves as the track's index, used for its default name.
            tracks.Add(ReadTrack(entry, tracks.Count, bars, instruments, patterns));
        }

        if (tracks.Count == 0)
        {
            throw map.Error("a score needs at least one entry in 'tracks'");
        }

        double humanizeTime = 0;
        double humanizeVelocity = 0;
        if (map.Map("humanize") is { } humanize)
        {
            humanizeTime = humanize.Number("time", 0, 0, 0.05);
            humanizeVelocity = humanize.Number("velocity", 0, 0, 0.5);
            humanize.RejectUnknown();
        }

        // The seed adds a hash of the name to the written number, so two files with the same
        // 'seed' can still vary differently, and renaming a file can change its result.
        var score = new Score
        {
            Name = name,
            Tempo = map.Number("tempo", 100, 20, 300),
            BeatsPerBar = beatsPerBar,
            Bars = bars,
            PeakDb = map.Number("peak", -1.5, -20, -0.1),
            Seed = (ulong)map.Int("seed", 0, 0, int.MaxValue) + RecipeReader.StableHash(name),
            HumanizeTime = humanizeTime,
            HumanizeVelocity = humanizeVelocity,
            Instruments = instruments,
            Patterns = patterns,
            Tracks = tracks,
            SendEffects = VoiceReader.ReadEffects(map, "send"),
            MasterEffects = VoiceReader.ReadEffects(map, "master"),
        };
        // Must stay after the initializer above, which still reads top-level keys such as 'tempo'
        // and 'send'.
        map.RejectUnknown();
        return score;
    }

    /// <summary>
    /// Returns only the upper number; the lower one is checked but not kept. 6/8 therefore gives
    /// bars of 6 beats, each lasting 60 / tempo seconds. Without a 'time' key the metre is 4.
    /// </summary>
    private static int ReadMetre(YamlMap map)
    {
        YamlNode? node = map.Get("time");
        if (node == null)
        {
            return 4;
        }

        string text = map.Scalar(node, "time");
        string[] parts = text.Split('/');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int beats)
               && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int unit)
               && beats is >= 1 and <= 16 && unit is 2 or 4 or 8 or 16
            ? beats
            : throw map.Error(node, $"'time' must be a time signature like 4/4 or 3/4, not '{text}'");
    }

    /// <summary>
    /// Layers take their pitch from the played note, and at least one is required.
    /// </summary>
    private static Instrument ReadInstrument(string name, YamlMap map)
    {
        var layers = map.MapList("layers").Select(l => VoiceReader.ReadLayer(l, pitchFromNote: true)).ToList();
        if (layers.Count == 0)
        {
            throw map.Error($"instrument '{name}' needs at least one entry in 'layers'");
        }

        // Pitch for hits that carry no note of their own; 60 is middle C.
        int hitNote = 60;
        if (map.Get("note") is { } noteNode)
        {
            string text = map.Scalar(noteNode, "note");
            hitNote = Pitch.TryParseNote(text, out int n) ? n : throw map.Error(noteNode, $"'{text}' is not a note name");
        }

        var instrument = new Instrument
        {
            Name = name,
            Layers = layers,
            GainDb = map.Number("gain", 0, -96, 24),
            Pan = map.Number("pan", 0, -1, 1),
            Gate = map.Number("gate", 1, 0.01, 4),
            Strum = map.Number("strum", 0, 0, 0.5),
            Send = map.Number("send", 0, 0, 2),
            HitNote = hitNote,
            Effects = VoiceReader.ReadEffects(map, "effects"),
        };
        map.RejectUnknown();
        return instrument;
    }

    /// <summary>
    /// Resolves the sequence into entries that each know their length in bars, so the total can be
    /// checked here against the loop.
    /// </summary>
    private static Track ReadTrack(
        YamlMap map,
        int index,
        int loopBars,
        Dictionary<string, Instrument> instruments,
        Dictionary<string, Pattern> patterns)
    {
        string instrument = map.Text("instrument") ?? throw map.Error("a track needs an 'instrument'");
        if (!instruments.ContainsKey(instrument))
        {
            throw map.Error($"track plays unknown instrument '{instrument}'");
        }

        // The number is the position among all tracks, not among those of this instrument: a bass
        // listed second is "bass2".
        string name = map.Text("name") ?? $"{instrument}{index + 1}";
        YamlNode sequenceNode = map.Get("sequence") ?? throw map.Error("a track needs a 'sequence'");
        string sequenceText = map.Scalar(sequenceNode, "sequence");
        var sequence = new List<SequenceEntry>();
        foreach (string token in sequenceText.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            // "verse+12*2" gives the name "verse", the shift +12 and 2 repeats. The shift must
            // come before the repeat, so "verse*2+12" is refused.
            Match match = SequenceToken().Match(token);
            if (!match.Success)
            {
                throw map.Error(sequenceNode, $"'{token}' is not a sequence step (a pattern name, '_' for an empty bar, +N/-N to transpose, *N to repeat)");
            }

            string pattern = match.Groups["name"].Value;
            int transpose = match.Groups["shift"].Success ? int.Parse(match.Groups["shift"].Value, CultureInfo.InvariantCulture) : 0;
            int repeat = match.Groups["times"].Success ? int.Parse(match.Groups["times"].Value, CultureInfo.InvariantCulture) : 1;
            if (pattern == "_")
            {
                // Empty bars become a single entry without a pattern: "_*4" is one entry of 4
                // bars. A shift on it has no effect.
                sequence.Add(new SequenceEntry(null, repeat, 0));
                continue;
            }

            if (!patterns.TryGetValue(pattern, out Pattern? found))
            {
                throw map.Error(sequenceNode, $"track '{name}' uses unknown pattern '{pattern}'");
            }

            // A repeated pattern becomes separate entries, each with the pattern's full length and
            // the same shift; "*0" adds none.
            for (int i = 0; i < repeat; i++)
            {
                sequence.Add(new SequenceEntry(pattern, found.Bars, transpose));
            }
        }

        // A sequence may end before the loop does, but not after it. A 4-bar pattern played twice
        // plus "_*4" makes 12 bars.
        int bars = sequence.Sum(s => s.Bars);
        if (bars > loopBars)
        {
            throw map.Error(sequenceNode, $"track '{name}' runs {bars} bars, longer than the {loopBars}-bar loop");
        }

        var track = new Track(name, instrument, sequence, map.Number("gain", 0, -96, 24));
        map.RejectUnknown();
        return track;
    }

    /// <summary>
    /// Anchored at both ends, so stray characters fail the whole token. A pattern name must start
    /// with a letter and hold only letters, digits and underscores to be used in a sequence; in
    /// "riff-2" the "-2" is read as a shift.
    /// </summary>
    [GeneratedRegex(@"^(?<name>_|[A-Za-z][A-Za-z0-9_]*)(?<shift>[+-]\d+)?(?:\*(?<times>\d+))?$")]
    private static partial Regex SequenceToken();
}
