/*
 * Converts one pattern entry of a score into timed note events. Read picks the notation by the
 * single key present, and the matching reader walks the text with a running beat position. That
 * reader leaves the total it wrote in the shared context, which Read then compares with the
 * pattern's length in bars. Chords take two passes: the chord changes are placed first, then each
 * is filled with hits according to its style and optional rhythm. Bad input of any kind ends in an
 * exception built by the YAML map.
 */
using System.Globalization;
using OddRoom.Synth.Dsp;
using OddRoom.Synth.Yaml;
using YamlDotNet.RepresentationModel;

namespace OddRoom.Synth.Music;

/// <summary>
/// Reads the three ways of writing a pattern: explicit notes ("C5:1 E5:0.5@0.9 r:1 C4,E4,G4:2"),
/// a drum grid ("x..x o.x."), or chord names with a playing style ("Dm9:4 Bbmaj7:4").
/// A "|" is a bar line and is checked against the metre.
/// </summary>
internal static class PatternReader
{
    /// <summary>
    /// Positions in the result are in beats from the pattern's start. A text shorter than its bars
    /// is accepted and leaves silence at the end, while a longer one is an error.
    /// </summary>
    public static Pattern Read(string name, YamlMap map, int beatsPerBar)
    {
        int bars = map.Int("bars", 1, 1, 512);
        var kinds = new[] { "notes", "hits", "chords" }.Where(map.Has).ToList();
        if (kinds.Count != 1)
        {
            throw map.Error($"pattern '{name}' needs exactly one of 'notes', 'hits' or 'chords'");
        }

        // Drum grids carry their strength in the grid itself, so they start from full velocity.
        double velocity = map.Number("velocity", kinds[0] == "hits" ? 1 : 0.8, 0, 1);

        YamlNode node = map.Get(kinds[0])!;
        string text = map.Scalar(node, kinds[0]);
        var context = new Context(map, node, beatsPerBar);
        List<NoteEvent> events = kinds[0] switch
        {
            "notes" => ReadNotes(text, velocity, context),
            "hits" => ReadHits(text, map.Number("step", 0.25, 1.0 / 64, 16), velocity, map, context),
            _ => ReadChords(text, map, velocity, context),
        };
        // Comes after the readers have asked for their keys. A new option has to be read before
        // this call.
        map.RejectUnknown();

        double end = events.Count == 0 ? 0 : events.Max(e => e.Beat);
        double length = bars * beatsPerBar;
        // Written beats include rests, so a trailing rest can also overrun. The small tolerance
        // lets sums of fractions such as 1/3 land a hair above the length. Two bars of four hold 8
        // beats, so a text adding up to 8.5 fails.
        if (context.WrittenBeats > length + 1e-9 || end >= length)
        {
            throw map.Error(node, $"pattern '{name}' holds {context.WrittenBeats:0.###} beats but {bars} bar(s) hold {length}");
        }

        return new Pattern(name, bars, events);
    }

    private static List<NoteEvent> ReadNotes(string text, double defaultVelocity, Context context)
    {
        var events = new List<NoteEvent>();
        double beat = 0;
        // Carries over from token to token, rests included: in "C4:0.5 D4" both notes last half a
        // beat. Velocity, by contrast, returns to the default for each token.
        double duration = 1;
        foreach (string token in Tokens(text))
        {
            if (token == "|")
            {
                context.CheckBar(beat);
                continue;
            }

            string body = token;
            double velocity = defaultVelocity;
            int at = body.IndexOf('@', StringComparison.Ordinal);
            if (at >= 0)
            {
                velocity = context.Number(body[(at + 1)..], token);
                body = body[..at];
            }

            int colon = body.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                duration = context.Beats(body[(colon + 1)..], token);
                body = body[..colon];
            }

            // A rest adds no event but still moves the beat on below.
            if (body is not ("r" or "-"))
            {
                var notes = new List<int>();
                foreach (string part in body.Split(','))
                {
                    notes.Add(Pitch.TryParseNote(part, out int note) ? note : throw context.Error($"'{part}' in '{token}' is not a note name like C#4"));
                }

                events.Add(new NoteEvent(beat, duration, notes, velocity));
            }

            beat += duration;
        }

        context.WrittenBeats = beat;
        return events;
    }

    /// <summary>
    /// Each character is one step long. With a step of 0.25, "x..x o.x." puts hits at beats 0,
    /// 0.75, 1 and 1.5 and writes 2 beats; spaces take no time.
    /// </summary>
    private static List<NoteEvent> ReadHits(string text, double step, double velocity, YamlMap map, Context context)
    {
        YamlNode? noteNode = map.Get("note");
        int? note = null;
        if (noteNode != null)
        {
            string name = map.Scalar(noteNode, "note");
            note = Pitch.TryParseNote(name, out int n) ? n : throw map.Error(noteNode, $"'{name}' is not a note name");
        }

        var events = new List<NoteEvent>();
        double beat = 0;
        foreach (char c in text)
        {
            if (c == '|')
            {
                context.CheckBar(beat);
                continue;
            }

            if (char.IsWhiteSpace(c))
            {
                continue;
            }

            // Null means an unknown character, while 0 is a valid rest. Here '-' is a quiet hit,
            // unlike in notes and chords, where it is a rest.
            double? strength = HitStrength(c) ?? throw context.Error($"'{c}' is not a hit (X x o - or . for a rest)");
            if (strength > 0)
            {
                // Without a 'note' key the note list stays empty, which stands for the
                // instrument's own pitch. The pattern's velocity scales the grid: 0.5 with an 'x'
                // of 0.8 gives 0.4.
                events.Add(new NoteEvent(beat, step, note is { } n ? [n] : [], velocity * strength.Value));
            }

            beat += step;
        }

        context.WrittenBeats = beat;
        return events;
    }

    /// <summary>
    /// Options are read whatever the style, so one that the style does not use, such as 'range' for
    /// block chords, is still checked for its limits.
    /// </summary>
    private static List<NoteEvent> ReadChords(string text, YamlMap map, double velocity, Context context)
    {
        string style = map.Text("style") ?? "block";
        int octave = map.Int("octave", 4, 0, 8);
        double rate = map.Number("rate", 0.5, 1.0 / 64, 16);
        int range = map.Int("range", 1, 1, 4);
        string? order = map.Text("order");
        string? rhythm = map.Text("rhythm");
        double step = map.Number("step", 0.25, 1.0 / 64, 16);
        if (style is not ("block" or "arp" or "stab" or "bass"))
        {
            throw map.Error("'style' must be block, arp, stab or bass");
        }

        if (style == "stab" && rhythm == null)
        {
            throw map.Error("stab chords need a 'rhythm'");
        }

        // The chord changes first, then the hits of the style are laid over them.
        var chords = new List<(double Beat, double Beats, ChordSymbol Chord)>();
        double beat = 0;
        // A chord without a length takes that of the token before it, or 4 beats at the start.
        double duration = 4;
        foreach (string token in Tokens(text))
        {
            if (token == "|")
            {
                context.CheckBar(beat);
                continue;
            }

            string body = token;
            int colon = body.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                duration = context.Beats(body[(colon + 1)..], token);
                body = body[..colon];
            }

            if (body is not ("r" or "-"))
            {
                chords.Add((beat, duration, ChordSymbol.TryParse(body, out ChordSymbol chord) ? chord : throw context.Error($"'{body}' is not a chord name like Dm7 or Bbmaj7")));
            }

            beat += duration;
        }

        context.WrittenBeats = beat;
        List<(double Beat, double Strength)>? grid = rhythm == null ? null : Grid(rhythm, step, context);
        // Length of one round of the rhythm, rests counted: "x..x" at step 0.25 is 1 beat. The
        // lower limit of one step keeps it above zero for a rhythm of nothing but bar lines,
        // because GridHits divides by it.
        double gridLength = grid == null ? 0 : Math.Max(step, rhythm!.Count(c => !char.IsWhiteSpace(c) && c != '|') * step);
        // Middle of the chosen octave: octave 4 starts at 60, so the centre is 66.
        int centre = (octave + 1) * 12 + 6;
        IReadOnlyList<int>? previous = null;
        var events = new List<NoteEvent>();
        foreach ((double start, double beats, ChordSymbol chord) in chords)
        {
            // Each chord is voiced from the one before it, so this loop must run in time order.
            // Rests were never added to the list, so the voice leading continues across them.
            IReadOnlyList<int> voiced = chord.VoiceNear(centre, previous);
            previous = voiced;
            List<int> tones = style == "bass" ? BassTones(chord, octave) : Spread(voiced, range);
            // Without an order the bass stays on its first tone. The other styles get an empty
            // list, which is fine because ArpIndex does not look at it when the order is null.
            int[] picks = order == null
                ? style == "bass" ? [0] : []
                : Order(order, tones.Count, context);
            // A given rhythm decides the hits for any style; stab has one by the check above. For
            // an arp without one, 1 beat at rate 0.4 gives three notes, the last cut to 0.2.
            // Subtracting 1e-9 before rounding up stops a rounding error from adding a note of
            // almost no length.
            List<(double Beat, double Beats, double Strength)> hits = style switch
            {
                "block" when grid == null => [(start, beats, 1)],
                "bass" when grid == null => [(start, beats, 1)],
                "arp" when grid == null => Enumerable.Range(0, (int)Math.Ceiling(beats / rate - 1e-9))
                    .Select(k => (start + k * rate, Math.Min(rate, beats - k * rate), 1.0)).ToList(),
                _ => GridHits(grid!, gridLength, start, beats),
            };

            for (int k = 0; k < hits.Count; k++)
            {
                (double at, double length, double strength) = hits[k];
                // The hit counter k restarts with each chord, so arps and bass figures begin anew
                // at every change. The modulo wraps an index that is too large for the chord's
                // number of tones.
                IReadOnlyList<int> notes = style switch
                {
                    "block" or "stab" => voiced,
                    "arp" => [tones[ArpIndex(order, picks, tones.Count, k)]],
                    _ => [tones[picks[k % picks.Length] % tones.Count]],
                };
                events.Add(new NoteEvent(at, length, notes, velocity * strength));
            }
        }

        return events;
    }

    /// <summary>
    /// Returns the tones from the root upward, with a slash bass in front. That moves the root to
    /// index 1, so a numeric order counts from the slash bass.
    /// </summary>
    private static List<int> BassTones(ChordSymbol chord, int octave)
    {
        var tones = chord.RootPosition(octave).ToList();
        // For C/E in octave 4, E is 64, above the root 60, and drops to 52. For A/E it is 64,
        // already below the root 69, and stays.
        if (chord.BassClass is { } bass)
        {
            int low = (octave + 1) * 12 + bass;
            // A slash bass is the lowest note: put it under the root.
            tones.Insert(0, low > tones[0] ? low - 12 : low);
        }

        return tones;
    }

    /// <summary>
    /// Appends whole copies an octave apart: 64-67-72 with range 2 continues 76-79-84. The list is
    /// not sorted, so a voicing wider than an octave overlaps its copy.
    /// </summary>
    private static List<int> Spread(IReadOnlyList<int> voiced, int range)
    {
        var tones = new List<int>();
        for (int o = 0; o < range; o++)
        {
            tones.AddRange(voiced.Select(n => n + 12 * o));
        }

        return tones;
    }

    /// <summary>
    /// Maps the running hit number to a tone index below count. Numeric orders wrap: index 3 on a
    /// three-note chord plays tone 0.
    /// </summary>
    private static int ArpIndex(string? order, int[] picks, int count, int k)
    {
        return order switch
        {
            null or "up" => k % count,
            "down" => count - 1 - k % count,
            "updown" => count == 1 ? 0 : UpDown(k, count),
            _ => picks[k % picks.Length] % count,
        };
    }

    /// <summary>
    /// The end tones are not repeated: three tones have a cycle of 4 and give 0, 1, 2, 1, 0. The
    /// count must be at least 2, since a single tone would make the cycle 0 and the modulo fail, so
    /// ArpIndex handles that case.
    /// </summary>
    private static int UpDown(int k, int count)
    {
        int cycle = 2 * count - 2;
        int i = k % cycle;
        return i < count ? i : cycle - i;
    }

    /// <summary>
    /// For the named orders ArpIndex computes the index itself and ignores this list; the single 0
    /// serves the bass style, which then holds its first tone.
    /// </summary>
    private static int[] Order(string order, int count, Context context)
    {
        if (order is "up" or "down" or "updown")
        {
            return [0];
        }

        return Tokens(order).Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i >= 0
            ? i
            : throw context.Error($"'order' must be up, down, updown or indices like \"0 2 1 3\", not '{t}'")).ToArray();
    }

    /// <summary>
    /// Keeps only the sounding steps, with their offsets from the rhythm's start. Bar lines are
    /// skipped here without a check against the metre.
    /// </summary>
    private static List<(double Beat, double Strength)> Grid(string rhythm, double step, Context context)
    {
        var grid = new List<(double, double)>();
        double beat = 0;
        foreach (char c in rhythm)
        {
            if (char.IsWhiteSpace(c) || c == '|')
            {
                continue;
            }

            double strength = HitStrength(c) ?? throw context.Error($"'{c}' in the rhythm is not a hit (X x o - or .)");
            if (strength > 0)
            {
                grid.Add((beat, strength));
            }

            beat += step;
        }

        return grid;
    }

    // The rhythm repeats from the pattern's start; each hit lasts until the next one or the chord's end.
    private static List<(double Beat, double Beats, double Strength)> GridHits(List<(double Beat, double Strength)> grid, double gridLength, double start, double beats)
    {
        var times = new List<(double Beat, double Strength)>();
        double end = start + beats;
        // Starts from the round that contains the chord's start, so the rhythm does not restart
        // with the chord. With a 1-beat rhythm hitting at 0 and 0.75, a chord from 1.5 to 2.5
        // begins at round 1 and gets hits at 1.75 and 2, lasting 0.25 and 0.5.
        for (double cycle = Math.Floor(start / gridLength) * gridLength; cycle < end; cycle += gridLength)
        {
            foreach ((double offset, double strength) in grid)
            {
                double at = cycle + offset;
                // The tolerance keeps a hit that rounding puts just before the start, and leaves
                // one at the end to the next chord.
                if (at >= start - 1e-9 && at < end - 1e-9)
                {
                    times.Add((at, strength));
                }
            }
        }

        var hits = new List<(double, double, double)>();
        for (int i = 0; i < times.Count; i++)
        {
            double next = i + 1 < times.Count ? times[i + 1].Beat : end;
            hits.Add((times[i].Beat, next - times[i].Beat, times[i].Strength));
        }

        return hits;
    }

    private static double? HitStrength(char c) => c switch
    {
        'X' => 1.0,
        'x' => 0.8,
        'o' => 0.6,
        '-' => 0.4,
        '.' => 0,
        _ => null,
    };

    /// <summary>
    /// A null separator splits at any white space, so the text may run over several lines.
    /// </summary>
    private static IEnumerable<string> Tokens(string text) =>
        text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Ties errors to the pattern's text node and carries the written length from the readers back
    /// to Read.
    /// </summary>
    private sealed class Context(YamlMap map, YamlNode node, int beatsPerBar)
    {
        /// <summary>
        /// Must be set by each reader before it returns; left at 0, the overrun check would see
        /// only the event starts.
        /// </summary>
        public double WrittenBeats { get; set; }

        public SynthFormatException Error(string problem) => map.Error(node, problem);

        /// <summary>
        /// In a metre of 4, beat 8 is 2 bars and passes, while 3.5 is 0.875 and fails. The
        /// tolerance absorbs rounding from lengths such as 1/3.
        /// </summary>
        public void CheckBar(double beat)
        {
            double bars = beat / beatsPerBar;
            if (Math.Abs(bars - Math.Round(bars)) > 1e-6)
            {
                throw Error($"a bar line falls at beat {beat:0.###}, inside a bar of {beatsPerBar} beats");
            }
        }

        public double Number(string text, string token)
        {
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value is >= 0 and <= 1
                ? value
                : throw Error($"the velocity in '{token}' must be a number from 0 to 1");
        }

        /// <summary>
        /// Zero marks a failed parse, so bad text, a divisor that is not positive and a written
        /// zero all meet the same error below.
        /// </summary>
        public double Beats(string text, string token)
        {
            int slash = text.IndexOf('/', StringComparison.Ordinal);
            double value = 0;
            if (slash > 0)
            {
                if (double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
                    && double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double b)
                    && b > 0)
                {
                    value = a / b;
                }
            }
            else if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            {
                value = 0;
            }

            bool ok = value > 0 && double.IsFinite(value);
            return ok ? value : throw Error($"the length in '{token}' must be a number of beats like 1, 0.5 or 1/3");
        }
    }
}
