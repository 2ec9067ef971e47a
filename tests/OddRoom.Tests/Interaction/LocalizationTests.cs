/*
 * Pins down how the text tables are read and looked up. GameWorld supplies a data folder that each
 * test fills with its own small tables before asking for anything. The first tests read a table
 * straight through DataUtils and check keys and texts; the later ones go through
 * LocalizationManager, whose answer depends on the language stored in the preferences. The last
 * test runs the shipped English table through the same reader.
 */
using Extensions;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Interaction;

public sealed class LocalizationTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rows turn on how a line is cut at its bars. A bar inside quotes belongs to the key, and
    /// a line without a bar is its own key and text. Two bars in a row cut only once, so
    /// "gap||after two bars" has two parts and is kept, while "one|two|three" has three and is
    /// skipped. Quotation marks all drop out, doubled ones too: "say ""hi""" gives say hi.
    /// Backslash and n stay two characters here.
    /// </summary>
    public static TheoryData<string, string, string?> Lines => new()
    {
        // line as written, key, text it gives (null: the line is skipped)
        { "menu_start|Start game", "menu_start", "Start game" },
        { "\"a|b\"|text with bar in key", "a|b", "text with bar in key" },
        { "Hello", "Hello", "Hello" },
        { "one|two|three", "one", null },
        { "gap||after two bars", "gap", "after two bars" },
        { "quoted|\"say \"\"hi\"\"\"", "quoted", "say hi" },
        { "multi|first\\nsecond", "multi", "first\\nsecond" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_table_line_rule(string line, string key, string? text)
    {
        _world.Write("GameData/localization_en.csv", line + "\n");
        var table = DataUtils.ReadSimpleCsvFile("localization_en.csv");
        if (text is null) Assert.False(table.ContainsKey(key));
        else Assert.Equal(text, table[key]);
    }

    /// <summary>
    /// Lines are cut at \n alone, so the \r of a Windows ending stays at the end of an unquoted
    /// text. After a closing quote it is dropped, and the last line has no ending to leave behind.
    /// </summary>
    [Fact]
    public void Crlf_endings_stay_on_unquoted_texts_and_not_on_quoted_ones()
    {
        _world.Write("GameData/localization_en.csv", "plain|Text\r\nquoted|\"Text\"\r\nlast|End");
        var table = DataUtils.ReadSimpleCsvFile("localization_en.csv");
        Assert.Equal("Text\r", table["plain"]);
        Assert.Equal("Text", table["quoted"]);
        Assert.Equal("End", table["last"]);
    }

    [Fact]
    public void Empty_lines_and_a_missing_table_give_nothing()
    {
        // The third line holds a lone \r, which must not become an entry either.
        _world.Write("GameData/localization_en.csv", "\n\n\r\n");
        Assert.Empty(DataUtils.ReadSimpleCsvFile("localization_en.csv"));
        Assert.Empty(DataUtils.ReadSimpleCsvFile("localization_xx.csv"));
    }

    [Fact]
    public void Backslash_n_becomes_a_line_break_when_shown()
    {
        Assert.Equal("first\nsecond", "first\\nsecond".ParseNewLines());
        Assert.Null(((string?)null).ParseNewLines());
    }

    /// <summary>
    /// The same manager instance is asked throughout, so it has to follow the stored language
    /// itself and cannot keep the table it read first.
    /// </summary>
    [Fact]
    public void Look_ups_follow_the_stored_language_at_once_and_have_no_fallback()
    {
        _world.Write("GameData/localization_en.csv", "title|Hello\nonly_en|English only\n");
        _world.Write("GameData/localization_de.csv", "title|Hallo\n");
        var prefs = _world.Manager<GlobalPrefsManager>();
        var loc = LocalizationManager.GetInstance();
        Assert.Equal("Hello", loc.GetLocalizedValue("title"));

        GlobalPrefsManager.SetLanguage(LocalizationManager.Language.GERMAN);
        Assert.Equal("Hallo", new LocalizedString("title").value);
        // A key that only the English table has gives null in German, not the English text.
        Assert.Null(loc.GetLocalizedValue("only_en"));
        Assert.Equal(LocalizationManager.Language.GERMAN, loc.currentLanguage);

        // A language code nobody knows is different from a missing key: the whole look-up turns to
        // English, so "title" gives Hello again.
        prefs.prefs.language = "xx";
        prefs.SavePrefs();
        Assert.Equal("Hello", loc.GetLocalizedValue("title"));
    }

    [Theory]
    [InlineData("en", LocalizationManager.Language.ENGLISH)]
    [InlineData("cs", LocalizationManager.Language.CZECH)]
    [InlineData("ru", LocalizationManager.Language.RUSSIAN)]
    [InlineData("zh", LocalizationManager.Language.CHINESEE)]
    [InlineData("fr", LocalizationManager.Language.FRENCH)]
    [InlineData("es", LocalizationManager.Language.SPANISH)]
    [InlineData("de", LocalizationManager.Language.GERMAN)]
    [InlineData("EN", LocalizationManager.Language.ENGLISH)]
    [InlineData(null, LocalizationManager.Language.ENGLISH)]
    public void Codes_map_to_languages(string? code, LocalizationManager.Language language) =>
        Assert.Equal(language, LocalizationManager.StringToLanguage(code));

    [Fact]
    public void The_shipped_english_table_reads_without_duplicates_or_quotes()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "GameData", "localization_en.csv");
        _world.Write("GameData/localization_en.csv", File.ReadAllText(shipped));
        var table = DataUtils.ReadSimpleCsvFile("localization_en.csv");
        // The checks below would also pass on an empty table, so the count first proves that one
        // was read.
        Assert.True(table.Count > 50);
        // A repeated key cannot be seen in the finished table, which holds each key once, so it is
        // sought in the log.
        Assert.DoesNotContain(_world.Host.Log.Lines, l => l.Text.Contains("appears twice", StringComparison.Ordinal));
        Assert.All(table.Values, t => Assert.DoesNotContain('"', t));
    }
}
