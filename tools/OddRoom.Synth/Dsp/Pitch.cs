using System.Globalization;

namespace OddRoom.Synth.Dsp;

/// <summary>Note names ("A4", "C#5", "Eb3") and semitone arithmetic; A4 is 440 Hz.</summary>
public static class Pitch
{
    public const double A4 = 440.0;

    /// <summary>Frequency of a MIDI-style note number (69 = A4).</summary>
    public static double FromMidi(double note) => A4 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Frequency ratio of a number of semitones.</summary>
    public static double Ratio(double semitones) => Math.Pow(2, semitones / 12.0);

    /// <summary>Parses a note name into a note number; false when the text is not one.</summary>
    public static bool TryParseNote(string text, out int note)
    {
        note = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        int letter = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (letter < 0)
        {
            return false;
        }

        int i = 1;
        int accidental = 0;
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            accidental += text[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)
            || octave is < -1 or > 9)
        {
            return false;
        }

        note = (octave + 1) * 12 + letter + accidental;
        return true;
    }

    /// <summary>A frequency from a note name or a number of hertz.</summary>
    public static bool TryParseFrequency(string text, out double hertz)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out hertz))
        {
            return hertz > 0;
        }

        if (TryParseNote(text, out int note))
        {
            hertz = FromMidi(note);
            return true;
        }

        return false;
    }
}
