/*
 * Checks which language a first start proposes and what happens when the player accepts or ignores
 * it. The first two tests call the detection directly, with a culture and a lookup for environment
 * variables. The others start a whole game under a chosen UI culture, run it up to the language
 * screen and look at the marked button, the title and the stored choice. They change the current
 * culture, so they restore it in a finally block.
 */
using System.Globalization;
using OddRoom.Engine.Input;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Flow;

/// <summary>The first start's language screen marks the system's language and asks in it; the player still chooses.</summary>
public sealed class LanguagePreselectionTests
{
    /// <summary>
    /// Pairs of system culture and expected code. The region does not matter: fr-FR and fr-CA both
    /// give "fr". A language the game lacks gives "en".
    /// </summary>
    public static TheoryData<string, string> Cultures() => new()
    {
        { "en-US", "en" },
        { "en-GB", "en" },
        { "cs-CZ", "cs" },
        { "ru-RU", "ru" },
        { "zh-CN", "zh" },
        { "zh-TW", "zh" },
        { "fr-FR", "fr" },
        { "fr-CA", "fr" },
        { "es-ES", "es" },
        { "es-MX", "es" },
        { "de-DE", "de" },
        { "de-AT", "de" },
        // An eighth language, and more: English.
        { "it-IT", "en" },
        { "ja-JP", "en" },
        { "pl-PL", "en" },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void The_system_culture_picks_its_language_when_the_game_has_it_and_english_otherwise(string culture, string code)
    {
        // The locale variables say something else: the culture the runtime found wins.
        Assert.Equal(code, SystemLanguage.Detect(new CultureInfo(culture), _ => "de_DE.UTF-8"));
    }

    /// <summary>
    /// Columns are LC_ALL, LC_MESSAGES, LANG and the expected code. Region, encoding and modifier
    /// are cut off, so "de_CH.ISO-8859-1@euro" gives "de". A "C" in LC_ALL ends the search with
    /// English even though LANG names Russian.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Locales() => new()
    {
        { "ru_RU.UTF-8", null, "en_US.UTF-8", "ru" },
        { null, "zh_CN.UTF-8", "de_DE.UTF-8", "zh" },
        { null, null, "cs_CZ.UTF-8", "cs" },
        { null, null, "fr_CA", "fr" },
        { null, null, "es", "es" },
        { null, null, "de_CH.ISO-8859-1@euro", "de" },
        { "C", null, "ru_RU.UTF-8", "en" },
        { null, null, "POSIX", "en" },
        { null, null, "it_IT.UTF-8", "en" },
        { null, null, null, "en" },
        { "", "", "", "en" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void Without_a_culture_the_first_set_locale_variable_decides(string? lcAll, string? lcMessages, string? lang, string code)
    {
        // The lookup reads this dictionary instead of the real environment, so the result does not
        // depend on the machine running the test. The invariant culture names no language, which
        // is what makes detection turn to the variables.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(code, SystemLanguage.Detect(CultureInfo.InvariantCulture, v => env.GetValueOrDefault(v)));
    }

    /// <summary>A first start on a system in <paramref name="culture"/>, up to the language screen.</summary>
    private static RealGame FirstStart(string culture, string? dataFolder = null)
    {
        // Has to be set before the game is created, since the game detects its language from it.
        // The caller must save the old culture first and restore it afterwards.
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        var game = new RealGame(language: null, dataFolder: dataFolder);
        // Runs past what comes before the language screen; the assertion below stops the test
        // early if the game is somewhere else.
        game.Host.StepSeconds(3.2);
        game.Settle();
        Assert.Equal("LanguageSelect", game.Showing);
        return game;
    }

    /// <summary>
    /// Asks for the text in an explicit language, so the expected title does not depend on the
    /// language the game currently uses.
    /// </summary>
    private static string Text(string code, string key) =>
        LocalizationManager.GetInstance().GetLocalizedValue(key, LocalizationManager.StringToLanguage(code))!;

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("zh-CN", "zh")]
    [InlineData("de-AT", "de")]
    [InlineData("it-IT", "en")]
    public void The_screen_marks_the_systems_language_and_asks_in_it_but_stores_nothing(string culture, string code)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            using var game = FirstStart(culture);
            foreach (var other in SystemLanguage.Codes)
            {
                var plate = game.Host.Get<Image>($"ui/panel/languages/{other}");
                // Compares two yes-or-no answers: the matching plate must be marked and the others
                // must not. For "ru", a marked "en" plate fails just as an unmarked "ru" plate
                // does.
                Assert.True((plate.Sprite?.Name == "ui_language_button_selected") == (other == code), $"{other}: {plate.Sprite?.Name}");
            }
            Assert.Equal(Text(code, "language_select_title"), game.Host.Get<TextField>("ui/panel/title").Text);
            // The player has not chosen yet.
            Assert.False(GlobalPrefsManager.instance!.HasBeenLanguageSelectShown());
            // The stored language is still English even where the screen asks in Russian, because
            // marking a language is a proposal and not a choice.
            Assert.Equal(LocalizationManager.Language.ENGLISH, GlobalPrefsManager.GetLanguage());
            Assert.Empty(game.Errors);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void Enter_takes_the_marked_language_and_a_click_takes_any_other()
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            // The block disposes this game before the next one starts, as both use the same static
            // managers. The second start reaches the language screen again, so it does not see the
            // choice made here.
            using (var game = FirstStart("fr-FR"))
            {
                // Alt+Enter is the window's: no choice.
                game.Host.Input.HoldKey(Key.LeftAlt);
                // Alt is still held during this press and released after it, so the screen must
                // ignore the combination and stay open.
                game.Host.PressKey(Key.Enter);
                game.Host.Input.ReleaseKey(Key.LeftAlt);
                game.Settle();
                Assert.Equal("LanguageSelect", game.Showing);
                game.Host.PressKey(Key.Enter);
                game.Settle();
                Assert.Equal("MainMenu", game.Showing);
                Assert.Equal(LocalizationManager.Language.FRENCH, GlobalPrefsManager.GetLanguage());
                Assert.True(GlobalPrefsManager.instance!.HasBeenLanguageSelectShown());
            }
            using (var game = FirstStart("fr-FR"))
            {
                // French is marked here, yet one click on Spanish both chooses and confirms it,
                // with no Enter needed.
                game.Host.TapUi("ui/panel/languages/es");
                game.Settle();
                Assert.Equal("MainMenu", game.Showing);
                Assert.Equal(LocalizationManager.Language.SPANISH, GlobalPrefsManager.GetLanguage());
                Assert.Empty(game.Errors);
            }
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }
}
