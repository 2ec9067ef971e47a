/*
 * Runs once per language with a real game. It first enters the five scenes and expects no text
 * field with content, then marks the listed items as collected, opens the toolbox and taps their
 * slots one by one. The title must show the item's localized name, with no missing glyph and
 * within its box. Items are collected before the toolbox is opened, since their slots are looked
 * up there.
 */
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>
/// The board, lamp, unicorn and sink scenes draw no text of their own; what the player reads about
/// their things is each item's name on the toolbox's title plate, in every language.
/// </summary>
public sealed class TextsTests
{
    // The chart pieces, the charcoal, the plug, the horn, the bone and the glass (empty and filled).
    private static readonly (int Item, int Variant)[] Things = [(90, 0), (91, 0), (92, 0), (93, 0), (49, 0), (23, 0), (55, 0), (14, 0), (11, 0), (11, 1)];

    public static TheoryData<string> Languages => new() { "en", "cs", "ru", "zh", "fr", "es", "de" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_things_name_fits_the_toolbox_title_and_the_scenes_carry_no_text_to_overflow(string language)
    {
        using var game = new RealGame(language);
        foreach (var scene in new[] { "Room1Wall4BoardDetail", "Room1Wall1PaperDetail", "Room1Wall4Cut1", "Room1Wall3Cut2", "Room1Wall2SinkDetail" })
        {
            game.Enter(scene);
            // Inactive fields are searched too, so text that is only hidden at the moment also
            // counts. Selecting the paths makes a failure name the objects.
            Assert.Empty(game.Runtime.FindAll<TextField>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.Text)).Select(t => t.Object.Path));
        }

        // Item 11 is listed twice, with variants 0 and 1, so this loop leaves it at 1; the second
        // loop therefore sets the variant again before tapping.
        foreach (var (id, variant) in Things)
        {
            var item = game.Item(id);
            item.hasBeenCollected = true;
            item.selectedVariant = variant;
            item.Update();
        }
        GameFlowManager.instance!.GoToToolboxScene();
        game.Settle();
        foreach (var (id, variant) in Things)
        {
            var item = game.Item(id);
            item.selectedVariant = variant;
            var slot = game.Runtime.FindAll<ToolboxItemController>().Single(c => c.GameItem?.id == id).Object.Path;
            // Clears the selection so that the tap starts from nothing selected, also for item 11,
            // whose one slot is tapped twice in a row.
            ToolboxManager.instance!.SetSelectedGameItem(null);
            game.Host.Tap(slot);
            game.Host.Step();
            var title = game.Host.Get<TextField>("ui/title/text");
            var expected = LocalizationManager.GetInstance().GetLocalizedValue(item.localizationKey);
            // Without this check a missing translation could match an empty title and pass.
            Assert.False(string.IsNullOrEmpty(expected), $"{item.localizationKey} has no {language} text");
            Assert.Equal(expected, title.Text);
            var box = title.RectTransform.Rect;
            var layout = title.Layout;
            Assert.Equal(0, layout.MissingGlyphs);
            // Half a unit of tolerance is allowed: a box 300 wide accepts a line of 300.5.
            Assert.True(layout.Width <= box.Width + 0.5f, $"{language} {item.localizationKey}: \"{title.Text}\" is {layout.Width:0} wide in {box.Width:0}");
            // Height matters only once the name has wrapped; a single line is judged by its width
            // alone.
            if (layout.Lines.Count > 1) Assert.True(layout.Height <= box.Height + 0.5f, $"{language} {item.localizationKey} is {layout.Height:0} tall in {box.Height:0}");
        }
        Assert.Empty(game.Errors);
    }
}
