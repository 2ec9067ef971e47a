/*
 * Checks PlayTimeText.Show, which renders seconds through patterns looked up by key in a language
 * table, against GameTimeController.ParseTime, whose text is the stored form. The table tests read
 * the localization files of the repository, so an edit there can break them. The last test runs
 * the game in Russian and checks that the label on screen is translated while GameLabel keeps the
 * stored text.
 */
using OddRoom.Engine.UI;
using OddRoom.State;
using OddRoom.Tests.Design;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

/// <summary>The play time shown in the player's units, while its stored form stays as it was.</summary>
public sealed class PlayTimeTextTests
{
    /// <summary>
    /// Reads the file anew on each call. The lookup gives null for a missing key, which is what
    /// makes Show fall back to the stored text.
    /// </summary>
    private static Func<string, string?> Table(string code)
    {
        var table = TextTable.Read(File.ReadAllText(Path.Combine(DesignFiles.RepoRoot, "assets", "GameData", $"localization_{code}.csv")));
        return key => table.GetValueOrDefault(key);
    }

    [Theory]
    [InlineData("en", 0f, "00s")]
    [InlineData("en", 61f, "01m 01s")]
    [InlineData("en", 3725f, "01h 02m 05s")]
    [InlineData("cs", 3725f, "01 h 02 min 05 s")]
    [InlineData("ru", 59.9f, "59 с")]
    [InlineData("ru", 61f, "01 мин 01 с")]
    [InlineData("ru", 3725f, "01 ч 02 мин 05 с")]
    [InlineData("zh", 61f, "01分01秒")]
    [InlineData("zh", 3725f, "01小时02分05秒")]
    [InlineData("fr", 3600f, "01 h 00 min 00 s")]
    [InlineData("es", 75f, "01 min 15 s")]
    [InlineData("de", 3725f, "01 Std. 02 Min. 05 Sek.")]
    [InlineData("de", 86400f, "00 Sek.")]
    public void The_play_time_reads_in_the_units_of_the_language(string code, float seconds, string text) =>
        Assert.Equal(text, PlayTimeText.Show(seconds, Table(code)));

    [Fact]
    public void Every_language_splits_the_time_as_the_stored_text_does()
    {
        foreach (var code in new[] { "en", "cs", "ru", "zh", "fr", "es", "de" })
        foreach (var seconds in new[] { 0f, 9.5f, 59.9f, 60f, 61f, 3599f, 3600f, 3725f, 86399f, 86400f, 90061f })
        {
            // The same numbers in the same order, only the units differ.
            var numbers = string.Concat(GameTimeController.ParseTime(seconds).Where(char.IsAsciiDigit));
            // Digits alone are compared: 3725 gives 010205 in each language, so a pattern that
            // swaps or drops a unit fails.
            Assert.Equal(numbers, string.Concat(PlayTimeText.Show(seconds, Table(code)).Where(char.IsAsciiDigit)));
        }
    }

    [Fact]
    public void Without_its_pattern_a_table_shows_the_stored_text()
    {
        Assert.Equal("01h 02m 05s", PlayTimeText.Show(3725, _ => null));
        // 61 seconds hold no full hour, so the hours pattern on offer must stay unused.
        Assert.Equal("01m 01s", PlayTimeText.Show(61, key => key == PlayTimeText.HoursKey ? "{h}!" : null));
    }

    [Fact]
    public void The_toolbox_shows_the_time_in_russian_units_and_keeps_the_stored_form()
    {
        using var game = new RealGame("ru");
        game.Enter("Room1Wall1");
        game.Host.Tap("room_controls/nav_toolbox");
        game.Settle();
        Assert.Equal("Toolbox", game.Showing);
        GameManager.instance!.gameTime = 75;
        game.Host.Step(3);
        Assert.Equal("01 мин 15 с", game.Host.Get<TextField>("ui/play_time/time").Text);
        Assert.Equal(GameTimeController.ParseTime(75), game.Runtime.FindFirst<GameTimeController>()!.GameLabel);
        Assert.Empty(game.Errors);
    }
}
