/*
 * Turns a chord name into pitch classes and then into playable note numbers. Parsing splits off an
 * optional slash bass, reads the root letter with its accidental, and looks up whatever remains as
 * the chord's quality. The result can be laid out plainly from its root or voiced close to the
 * chord before it. Neither layout includes the slash bass, so a caller that wants it must add it.
 */
using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Music;

/// <summary>Chord names such as "Dm9", "Bbmaj7", "A7b9", "C/E": a root, its tones, an optional bass.</summary>
public sealed record ChordSymbol(int RootClass, IReadOnlyList<int> Intervals, int? BassClass)
{
    /// <summary>
    /// Semitones above the root, where values over 11 lie in the next octave (14 is the ninth). The
    /// lookup is case-sensitive, so "m7" and "M7" are different keys and only the first is known.
    /// </summary>
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["5"] = [0, 7],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["mmaj7"] = [0, 3, 7, 11],
        ["9"] = [0, 4, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["m9"] = [0, 3, 7, 10, 14],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["7sus4"] = [0, 5, 7, 10],
        ["dim"] = [0, 3, 6],
        ["dim7"] = [0, 3, 6, 9],
        ["m7b5"] = [0, 3, 6, 10],
        ["aug"] = [0, 4, 8],
        ["7b9"] = [0, 4, 7, 10, 13],
        ["7#9"] = [0, 4, 7, 10, 15],
        ["maj7#11"] = [0, 4, 7, 11, 18],
        ["m11"] = [0, 3, 7, 10, 17],
        ["mb6"] = [0, 3, 7, 8],
    };

    /// <summary>
    /// On failure the chord is a placeholder with no intervals, from which VoiceNear cannot build a
    /// voicing, so check the result before using it.
    /// </summary>
    public static bool TryParse(string text, out ChordSymbol chord)
    {
        chord = new ChordSymbol(0, [], null);
        string main = text;
        int? bass = null;
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
        {
            // The bass must be a bare note: "C/E" passes, but "C/Em" fails because one character
            // is used out of two.
            if (!TryParseRoot(text[(slash + 1)..], out int bassClass, out int used) || used != text.Length - slash - 1)
            {
                return false;
            }

            bass = bassClass;
            main = text[..slash];
        }

        if (!TryParseRoot(main, out int root, out int length) || !Qualities.TryGetValue(main[length..], out int[]? intervals))
        {
            return false;
        }

        chord = new ChordSymbol(root, intervals, bass);
        return true;
    }

    /// <summary>The chord's notes upward from its root placed in <paramref name="octave"/> (C4 is middle C).</summary>
    public IReadOnlyList<int> RootPosition(int octave)
    {
        int root = (octave + 1) * 12 + RootClass;
        return Intervals.Select(i => root + i).ToList();
    }

    /// <summary>
    /// A close voicing near <paramref name="centre"/>, choosing the inversion that moves least from
    /// <paramref name="previous"/>, so chords glide into each other instead of jumping.
    /// </summary>
    public IReadOnlyList<int> VoiceNear(int centre, IReadOnlyList<int>? previous)
    {
        // Folds the tones into one octave, so a ninth (14) becomes 2 above the root.
        var classes = Intervals.Select(i => (RootClass + i) % 12).Distinct().ToList();
        List<int>? best = null;
        double bestCost = double.MaxValue;
        for (int inversion = 0; inversion < classes.Count; inversion++)
        {
            // Tries each tone as the lowest note in five octaves around the centre.
            for (int shift = -2; shift <= 2; shift++)
            {
                var notes = new List<int>();
                int note = (centre / 12 + shift) * 12 + classes[inversion];
                notes.Add(note);
                for (int k = 1; k < classes.Count; k++)
                {
                    int pc = classes[(inversion + k) % classes.Count];
                    // Steps up to the nearest note of the next class. From 64 (class 4) to class 7
                    // adds 3, giving 67; from there class 0 adds 5, giving 72.
                    int next = notes[^1] + ((pc - notes[^1] % 12) + 12) % 12;
                    notes.Add(next == notes[^1] ? next + 12 : next);
                }

                double mean = notes.Average();
                // Pull towards the centre, which stops a long progression from drifting away. For
                // a first C chord at centre 66, 64-67-72 costs 1.0 and beats 60-64-67 at 1.4.
                double cost = Math.Abs(mean - centre) * 0.6;
                if (previous is { Count: > 0 })
                {
                    // With equal sizes, voices are paired from low to high and their average
                    // movement counts; otherwise only the shift of the mean can be compared.
                    cost += previous.Count == notes.Count
                        ? notes.Zip(previous.OrderBy(n => n)).Sum(p => Math.Abs(p.First - p.Second)) / (double)notes.Count
                        : Math.Abs(mean - previous.Average());
                }

                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = notes;
                }
            }
        }

        return best!;
    }

    /// <summary>
    /// Reports how many characters the root took, so the caller can find the quality after it. The
    /// octave 4 only completes the note name and drops out in the modulo.
    /// </summary>
    private static bool TryParseRoot(string text, out int pitchClass, out int length)
    {
        pitchClass = 0;
        length = 0;
        if (text.Length == 0 || !Pitch.TryParseNote(text[0] + "4", out int natural))
        {
            return false;
        }

        length = 1;
        int accidental = 0;
        if (text.Length > 1 && (text[1] == '#' || text[1] == 'b'))
        {
            accidental = text[1] == '#' ? 1 : -1;
            length = 2;
        }

        // Wraps across the octave: Cb is 60 - 1 = 59, class 11, and B# is 72, class 0.
        pitchClass = ((natural + accidental) % 12 + 12) % 12;
        return true;
    }
}
