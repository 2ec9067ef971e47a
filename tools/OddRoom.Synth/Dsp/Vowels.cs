namespace OddRoom.Synth.Dsp;

/// <summary>Rough formant tables (first three resonances, relative levels) of five vowels.</summary>
public static class Vowels
{
    private static readonly Dictionary<char, (double[] Frequencies, double[] Gains)> Table = new()
    {
        ['a'] = ([730, 1090, 2440], [1.0, 0.50, 0.25]),
        ['e'] = ([530, 1840, 2480], [1.0, 0.40, 0.30]),
        ['i'] = ([270, 2290, 3010], [1.0, 0.25, 0.20]),
        ['o'] = ([570, 840, 2410], [1.0, 0.45, 0.10]),
        ['u'] = ([300, 870, 2240], [1.0, 0.30, 0.05]),
    };

    /// <summary>Bandwidths of the three resonances in hertz, before the sharpness factor.</summary>
    public static readonly double[] Bandwidths = [80, 100, 140];

    public static bool TryGet(char vowel, out double[] frequencies, out double[] gains)
    {
        if (Table.TryGetValue(char.ToLowerInvariant(vowel), out var entry))
        {
            frequencies = entry.Frequencies;
            gains = entry.Gains;
            return true;
        }

        frequencies = [];
        gains = [];
        return false;
    }
}
