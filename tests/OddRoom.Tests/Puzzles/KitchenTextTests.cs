/*
 * Runs one theory per language in a real game. It first visits the kitchen wall, cooker and oven
 * and checks that no text field there has any text, then marks the kitchen's items as collected,
 * opens the toolbox and taps each slot in turn. The title plate is compared with the language's
 * own localization file, read straight from disk, and then checked for missing glyphs and for
 * width.
 */
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>
/// The cooker and the oven show no text of their own; what they give and take is named on the
/// toolbox's title plate, which must hold each of those names in every language.
/// </summary>
public sealed class KitchenTextTests
{
    public static TheoryData<string> Languages() => new("en", "cs", "de", "es", "fr", "ru", "zh");

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_close_ups_hold_no_text_and_the_names_of_their_things_fit_the_toolbox_title(string language)
    {
        using var game = new RealGame(language);
        foreach (var scene in new[] { Wall, Cooker, Oven })
        {
            game.Enter(scene);
            // Inactive fields are searched too, so a filled text that is merely switched off fails
            // as well.
            Assert.DoesNotContain(game.Runtime.FindAll<TextField>(includeInactive: true), t => !string.IsNullOrEmpty(t.Text));
        }

        int[] things = [Pot, Glass, Mushroom, StarDust, Bone, BlumumboItem, Plant, Matches];
        foreach (var id in things)
        {
            game.Item(id).hasBeenCollected = true;
            game.Item(id).Update();
        }
        GameFlowManager.instance!.GoToToolboxScene();
        game.Settle();
        var table = DataUtilsTable(language);
        foreach (var id in things)
        {
            // Single makes the test fail when an item has no slot or more than one.
            var slot = game.Runtime.FindAll<ToolboxItemController>().Single(c => c.GameItem?.id == id);
            game.Host.Tap(slot.Object.Path);
            game.Host.Step(2);
            var title = game.Host.Get<TextField>("ui/title/text");
            Assert.Equal(table[game.Item(id).localizationKey], title.Text);
            var box = title.RectTransform.Rect;
            Assert.True(title.Layout.MissingGlyphs == 0, $"{id} in {language}: \"{title.Text}\" has characters no font draws");
            // Half a unit of overrun is tolerated: in a box 200 wide, 200.5 passes and 200.6
            // fails.
            Assert.True(title.Layout.Width <= box.Width + 0.5f, $"{id} in {language}: \"{title.Text}\" is {title.Layout.Width:0} wide in {box.Width:0}");
        }
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Only the first bar splits a line, so "a|b|c" gives key "a" with text "b|c". Lines without a
    /// bar are dropped, and a repeated key keeps its first text, where ToDictionary alone would
    /// throw.
    /// </summary>
    private static Dictionary<string, string> DataUtilsTable(string code) =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", $"localization_{code}.csv"))
            .Select(l => l.Split('|', 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);
}
