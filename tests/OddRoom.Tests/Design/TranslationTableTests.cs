/*
 * Holds the localization tables under assets/GameData to their format and compares each
 * translation with the English table. ReadText decodes a file strictly, Entries cuts it into
 * ordered key and text pairs, and Paired joins a translation to the English texts by key; the
 * theories run on those results once per language code. Entries accepts a malformed line and
 * Paired drops a key that English lacks, so the line shape and key tests are the ones that report
 * such faults. Nothing is cached: each call reads the files again.
 */
using System.Text;
using System.Text.RegularExpressions;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Design;

/// <summary>
/// The seven text tables are written the way the game's reader needs them, and every translation
/// carries each English entry in the English order, with the clues' line structure, numbers and
/// proper names intact.
/// </summary>
public sealed partial class TranslationTableTests
{
    /// <summary>
    /// PathOf puts these codes into the file name, so "en" stands for localization_en.csv.
    /// </summary>
    public static TheoryData<string> AllTables => new() { "en", "cs", "ru", "zh", "fr", "es", "de" };

    /// <summary>
    /// English is left out because it is what the others are compared with. Each code here also
    /// needs an entry in Names, or the proper name test throws on the lookup.
    /// </summary>
    public static TheoryData<string> Translations => new() { "cs", "ru", "zh", "fr", "es", "de" };

    /// <summary>Each language's name, written in that language, shown in every table.</summary>
    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.Ordinal)
    {
        ["lang_en"] = "English",
        ["lang_cs"] = "Čeština",
        ["lang_ru"] = "Русский",
        ["lang_zh"] = "中文",
        ["lang_fr"] = "Français",
        ["lang_es"] = "Español",
        ["lang_de"] = "Deutsch",
    };

    /// <summary>
    /// How each table writes the room's proper names: the English name and the part of it every
    /// text naming it must contain (Czech declines Blumumbo and Ilvara, Russian Джаанква and
    /// Ильвара). Russian and Chinese transliterate all four; OddRoom stays as it is everywhere.
    /// </summary>
    private static readonly Dictionary<string, (string English, string Form)[]> Names = new(StringComparer.Ordinal)
    {
        ["cs"] = [("Koopaloo", "Koopaloo"), ("Blumumbo", "Blumumb"), ("Jaanqua", "Jaanqua"), ("Ilvara", "Ilvar")],
        ["ru"] = [("Koopaloo", "Купалу"), ("Blumumbo", "Блюмумбо"), ("Jaanqua", "Джаанкв"), ("Ilvara", "Ильвар")],
        ["zh"] = [("Koopaloo", "库帕卢"), ("Blumumbo", "布鲁蒙波"), ("Jaanqua", "加安夸"), ("Ilvara", "伊尔瓦拉")],
        ["fr"] = [("Koopaloo", "Koopaloo"), ("Blumumbo", "Blumumbo"), ("Jaanqua", "Jaanqua"), ("Ilvara", "Ilvara")],
        ["es"] = [("Koopaloo", "Koopaloo"), ("Blumumbo", "Blumumbo"), ("Jaanqua", "Jaanqua"), ("Ilvara", "Ilvara")],
        ["de"] = [("Koopaloo", "Koopaloo"), ("Blumumbo", "Blumumbo"), ("Jaanqua", "Jaanqua"), ("Ilvara", "Ilvara")],
    };

    /// <summary>
    /// These names must stand unaltered in a translation wherever English has them, so they are
    /// exempt from the ban on Latin spellings in the transliterating tables.
    /// </summary>
    private static readonly string[] UnchangedNames = ["OddRoom"];

    /// <summary>The tables that write Koopaloo, Blumumbo, Jaanqua and Ilvara in their own script.</summary>
    private static readonly HashSet<string> Transliterating = new(StringComparer.Ordinal) { "ru", "zh" };

    /// <summary>
    /// Throws on an invalid byte, where the default decoder would put in a replacement character
    /// and let a damaged table pass.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string PathOf(string code) => Path.Combine(DesignFiles.RepoRoot, "assets", "GameData", $"localization_{code}.csv");

    /// <summary>
    /// Decodes the raw bytes itself because File.ReadAllText would drop a byte order mark and
    /// replace bad bytes without a word.
    /// </summary>
    private static string ReadText(string code) => StrictUtf8.GetString(File.ReadAllBytes(PathOf(code)));

    /// <summary>The table's lines split at their one bar, in file order.</summary>
    private static List<(string Key, string Text)> Entries(string code) =>
        ReadText(code).TrimEnd('\n').Split('\n').Select(line =>
        {
            // Cuts at the first bar: "lang_en|English" has it at index 7 and gives "lang_en" and
            // "English". A line with no bar becomes a key with an empty text instead of failing
            // here.
            var bar = line.IndexOf('|', StringComparison.Ordinal);
            return bar < 0 ? (line, "") : (line[..bar], line[(bar + 1)..]);
        }).ToList();

    /// <summary>
    /// Reads the file again on each access and throws if an English key occurs twice.
    /// </summary>
    private static Dictionary<string, string> English => Entries("en").ToDictionary(e => e.Key, e => e.Text, StringComparer.Ordinal);

    /// <summary>The translated table's entries whose key the English table has (the key test covers the rest).</summary>
    private static IEnumerable<(string Key, string Text, string English)> Paired(string code)
    {
        // Taken into a local once, since the lambdas below run for each entry and would otherwise
        // read the English file every time.
        var english = English;
        return Entries(code).Where(e => english.ContainsKey(e.Key)).Select(e => (e.Key, e.Text, english[e.Key]));
    }

    /// <summary>
    /// The key starts with a lower-case ASCII letter and goes on with such letters, digits or
    /// underscores. "lang_en|English" matches; "Lang|x", "a|" and "a|b|c" do not.
    /// </summary>
    [GeneratedRegex(@"^[a-z][a-z0-9_]*\|[^|""]+$")]
    private static partial Regex LineShape();

    /// <summary>
    /// Finds a backslash with no n after it, including one at the very end. The two characters \n
    /// pass, while \t is caught.
    /// </summary>
    [GeneratedRegex(@"\\(?!n)")]
    private static partial Regex StrayBackslash();

    /// <summary>
    /// Takes runs of digits only, so "12.5" gives "12" and "5" and a translation may write "12,5".
    /// Digits of other scripts match too, but then differ from the English ones as text.
    /// </summary>
    [GeneratedRegex(@"\d+")]
    private static partial Regex Number();

    [Theory]
    [MemberData(nameof(AllTables))]
    public void The_file_is_utf8_without_a_bom_with_lf_line_ends_and_a_final_newline(string code)
    {
        var bytes = File.ReadAllBytes(PathOf(code));
        // Looked for in the raw bytes, where the mark is the three bytes EF BB BF.
        Assert.False(bytes.AsSpan().StartsWith("\uFEFF"u8), "the file starts with a byte order mark");
        var text = StrictUtf8.GetString(bytes); // throws on a byte that is not UTF-8
        Assert.DoesNotContain('\r', text);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        // The slice drops the final newline, proved present just above, so that Split does not
        // report an empty last line. "a|x\n\nb|y\n" gives line number 2.
        var emptyLines = text[..^1].Split('\n').Select((line, i) => (line, number: i + 1)).Where(l => l.line.Length == 0).Select(l => l.number);
        Assert.Empty(emptyLines);
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_line_is_a_key_a_bar_and_a_text_without_quotes_or_bars(string code)
    {
        // TrimEnd removes all newlines at the end, so surplus blank lines there are found by the
        // file format test and not here.
        var lines = ReadText(code).TrimEnd('\n').Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            Assert.True(LineShape().IsMatch(line), $"{code} line {i + 1} is not key|text without quotes or further bars: {line}");
            var text = line[(line.IndexOf('|', StringComparison.Ordinal) + 1)..];
            // Trim takes off any Unicode white space, so a no-break or ideographic space at an end
            // fails as well.
            Assert.True(text.Trim().Length == text.Length && text.Length > 0, $"{code} line {i + 1}: the text is empty or has spaces at an end");
            // Catches a real tab, for instance. A line break in a text is written as a backslash
            // and an n, which are ordinary characters and pass.
            Assert.False(text.Any(char.IsControl), $"{code} line {i + 1}: a control character in the text");
            Assert.False(StrayBackslash().IsMatch(text), $"{code} line {i + 1}: a backslash that is not a line break \\n");
            Assert.False(text.StartsWith("\\n", StringComparison.Ordinal) || text.EndsWith("\\n", StringComparison.Ordinal), $"{code} line {i + 1}: the text starts or ends with a line break");
        }
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void The_keys_are_the_english_keys_in_the_english_order(string code)
    {
        var english = Entries("en").Select(e => e.Key).ToList();
        var keys = Entries(code).Select(e => e.Key).ToList();
        // Checked separately because Except compares sets and would hide a repeated English key.
        Assert.Equal(english.Count, english.Distinct(StringComparer.Ordinal).Count());
        // The two set differences come before the ordered comparison so that a failure names the
        // missing or extra keys. The last assertion then catches a wrong order or a key repeated
        // in the translation.
        Assert.Empty(english.Except(keys, StringComparer.Ordinal));
        Assert.Empty(keys.Except(english, StringComparer.Ordinal));
        Assert.Equal(english, keys);
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void The_game_reads_every_text_exactly_as_written(string code)
    {
        using var world = new GameWorld();
        var file = $"localization_{code}.csv";
        // The reader below gets only a bare file name, so the table has to be written into the
        // world's GameData folder first.
        world.Write("GameData/" + file, ReadText(code));

        var read = DataUtils.ReadSimpleCsvFile(file);

        var written = Entries(code);
        // Entries keeps repeated keys while a lookup by key holds one of each, so a duplicate or a
        // dropped line shows up as a difference in count.
        Assert.Equal(written.Count, read.Count);
        foreach (var (key, text) in written)
        {
            Assert.True(read.TryGetValue(key, out var shown), $"{code}: the reader lost {key}");
            Assert.Equal(text, shown);
        }
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_language_is_named_in_its_own_language(string code)
    {
        var table = Entries(code).ToDictionary(e => e.Key, e => e.Text, StringComparer.Ordinal);
        foreach (var (key, name) in LanguageNames)
        {
            // A missing key gives null here, so the failure shows the expected name rather than a
            // lookup exception.
            Assert.Equal(name, table.GetValueOrDefault(key));
        }
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Texts_keep_the_english_lines_and_list_items(string code)
    {
        foreach (var (key, text, english) in Paired(code))
        {
            // Splits at the two written characters \n, not at a real newline: "a\n- b" gives "a"
            // and "- b", and a text without a break gives one line.
            var want = english.Split("\\n");
            var got = text.Split("\\n");
            // Must come before the loop, which indexes both arrays by the English length.
            Assert.True(want.Length == got.Length, $"{code} {key}: {got.Length} lines, English has {want.Length}");
            for (var i = 0; i < want.Length; i++)
            {
                Assert.True(
                    want[i].StartsWith("- ", StringComparison.Ordinal) == got[i].StartsWith("- ", StringComparison.Ordinal),
                    $"{code} {key}: line {i + 1} is a list item in one table and not in the other");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Texts_keep_the_english_numbers(string code)
    {
        foreach (var (key, text, english) in Paired(code))
        {
            // Numbers are compared as text and in order, so "07" differs from "7", and a
            // translation that swaps "3" and "12" fails.
            var want = Number().Matches(english).Select(m => m.Value);
            var got = Number().Matches(text).Select(m => m.Value);
            Assert.True(want.SequenceEqual(got), $"{code} {key}: numbers {string.Join(" ", got)}, English has {string.Join(" ", want)}");
        }
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Proper_names_appear_where_english_has_them_in_one_spelling(string code)
    {
        // An unchanged name is its own form, which lets the loop treat both kinds alike.
        var forms = Names[code].Concat(UnchangedNames.Select(n => (English: n, Form: n))).ToList();
        foreach (var (key, text, english) in Paired(code))
        {
            foreach (var (name, form) in forms)
            {
                // The rule goes one way: a translation may name someone where English does not.
                // The form may be a stem, so in Czech any ending after "Blumumb" is accepted.
                if (english.Contains(name, StringComparison.Ordinal))
                {
                    Assert.True(text.Contains(form, StringComparison.Ordinal), $"{code} {key}: {name} should be written {form}");
                }
                // A transliterating table never falls back to the Latin spelling.
                if (Transliterating.Contains(code) && !UnchangedNames.Contains(name))
                {
                    // Applies to every text of the table, whether or not its English entry has the
                    // name, and in any letter case.
                    Assert.False(text.Contains(name, StringComparison.OrdinalIgnoreCase), $"{code} {key}: {name} left in Latin letters");
                }
            }
            // A name, so never in lower case (the sprites and animation states keep ilvara_ as a name prefix only).
            Assert.False(text.Contains("ilvara", StringComparison.Ordinal), $"{code} {key}: Ilvara is written in lower case");
        }
    }

    [Fact]
    public void The_english_texts_write_ilvara_as_a_name()
    {
        // The search ignores case to find every mention; the last assertion then looks for the
        // exact lower-case spelling, so a text with both "Ilvara" and "ilvara" fails.
        var naming = English.Where(e => e.Value.Contains("ilvara", StringComparison.OrdinalIgnoreCase)).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(naming);
        Assert.All(naming, e => Assert.DoesNotContain("ilvara", e.Value, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void No_english_sentence_is_left_untranslated(string code)
    {
        // Only a text with a space counts, so a single word that is the same in both languages is
        // allowed. Language names are skipped because they are equal in every table by rule.
        var untranslated = Paired(code)
            .Where(e => !LanguageNames.ContainsKey(e.Key) && e.Text == e.English && e.Text.Contains(' ', StringComparison.Ordinal))
            .Select(e => e.Key);
        Assert.Empty(untranslated);
    }
}
