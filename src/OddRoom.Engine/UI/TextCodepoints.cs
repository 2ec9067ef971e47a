using System.Text;

namespace OddRoom.Engine.UI;

/// <summary>
/// The characters the game can show: every character of the localisation tables
/// (GameData/localization_*.csv, "key|text" lines) plus printable ASCII, Latin-1, the Latin
/// letters of Czech and the other European languages, basic Cyrillic and common punctuation.
/// Collected at start-up to check that the fonts cover them.
/// </summary>
public static class TextCodepoints
{
    /// <summary>The basic set, with no table read.</summary>
    public static IEnumerable<int> Basics()
    {
        for (var c = 0x20; c <= 0x7E; c++) yield return c;
        for (var c = 0xA0; c <= 0xFF; c++) yield return c;
        // Latin Extended-A: Czech (ě š č ř ž ů ť ď ň), French œ, and the rest of the block.
        for (var c = 0x100; c <= 0x17F; c++) yield return c;
        for (var c = 0x401; c <= 0x45F; c++) yield return c;
        foreach (var c in "–—‘’‚“”„…•€№") yield return c;
    }

    /// <summary>The basic set plus every character of the localisation tables in <paramref name="gameDataFolder"/>.</summary>
    public static SortedSet<int> Collect(string gameDataFolder)
    {
        var set = new SortedSet<int>(Basics());
        if (!Directory.Exists(gameDataFolder)) return set;
        foreach (var file in Directory.EnumerateFiles(gameDataFolder, "localization_*.csv").Order(StringComparer.Ordinal))
            AddTable(set, File.ReadAllText(file));
        return set;
    }

    /// <summary>Adds the text side of each "key|text" line (the key is never shown).</summary>
    public static void AddTable(ISet<int> set, string table)
    {
        foreach (var line in table.Split('\n'))
        {
            var bar = line.IndexOf('|', StringComparison.Ordinal);
            var text = bar < 0 ? line : line[(bar + 1)..];
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !Rune.IsControl(rune)) set.Add(rune.Value);
        }
    }
}
