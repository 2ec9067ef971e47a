using System.Text.RegularExpressions;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// One language's table, read as the game reads it: lines of key|text, fields optionally in
/// double quotes (which may then hold bars), quotes removed, empty fields dropped; a line of one
/// field maps it to itself, a line of none or of three or more is skipped.
/// </summary>
public sealed partial class LocalizationTable
{
    /// <summary>The language codes of the seven tables the game ships.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["en", "cs", "ru", "zh", "fr", "es", "de"];

    private LocalizationTable(string code, Dictionary<string, string> entries, IReadOnlyList<string> duplicates)
    {
        Code = code;
        Entries = entries;
        DuplicateKeys = duplicates;
    }

    public string Code { get; }

    public IReadOnlyDictionary<string, string> Entries { get; }

    /// <summary>Keys written more than once (the later line wins, as in the game).</summary>
    public IReadOnlyList<string> DuplicateKeys { get; }

    public static string FileName(string code) => $"localization_{code}.csv";

    public static LocalizationTable Parse(string code, string text)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var duplicates = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var pieces = FieldSplitter().Split(line).Where(p => !string.IsNullOrEmpty(p) && p != "\r").ToList();
            string key, value;
            if (pieces.Count == 2)
            {
                key = pieces[0].Replace("\"", "", StringComparison.Ordinal);
                value = pieces[1].Replace("\"", "", StringComparison.Ordinal);
            }
            else if (pieces.Count == 1)
            {
                key = value = pieces[0].Replace("\"", "", StringComparison.Ordinal);
            }
            else
            {
                continue;
            }
            if (entries.ContainsKey(key)) duplicates.Add(key);
            entries[key] = value;
        }
        return new LocalizationTable(code, entries, duplicates);
    }

    // A field starts the line or follows a bar, and is a quoted run or a run without quotes and bars.
    [GeneratedRegex("(?:\\||\n|^)(\"(?:(?:\"\")*[^\"]*)*\"|[^\"\\|\n]*|(?:\n|$))", RegexOptions.None, matchTimeoutMilliseconds: 2000)]
    private static partial Regex FieldSplitter();
}
