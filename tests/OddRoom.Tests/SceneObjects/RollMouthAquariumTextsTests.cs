using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>
/// The mouth and the aquarium draw no text of their own (the table's card is checked with the odd
/// wall); what the player reads about the things they take and give is each item's name on the
/// toolbox's title plate, in every language.
/// </summary>
public sealed class RollMouthAquariumTextsTests
{
    // The pill, the octopus, the blue vial empty and filled, the plant dried and crushed, the roll's
    // tobacco, filter and glitter, and the Koopaloo smoke.
    private static readonly (int Item, int Variant)[] Things = [(29, 0), (34, 0), (16, 0), (16, 1), (28, 1), (28, 2), (15, 0), (64, 0), (63, 0), (65, 0)];

    public static TheoryData<string> Languages => new() { "en", "cs", "ru", "zh", "fr", "es", "de" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_close_ups_hold_no_text_and_each_things_name_fits_the_toolbox_title(string language)
    {
        using var game = new RealGame(language);
        foreach (var scene in new[] { "Room1Wall3Cut1", "Room1Wall2Cut1" })
        {
            game.Enter(scene);
            Assert.Empty(game.Runtime.FindAll<TextField>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.Text)).Select(t => t.Object.Path));
        }

        foreach (var (id, _) in Things)
        {
            var item = game.Item(id);
            item.hasBeenCollected = true;
            item.Update();
        }
        GameFlowManager.instance!.GoToToolboxScene();
        game.Settle();
        foreach (var (id, variant) in Things)
        {
            var item = game.Item(id);
            item.selectedVariant = variant;
            var slot = game.Runtime.FindAll<ToolboxItemController>().Single(c => c.GameItem?.id == id).Object.Path;
            ToolboxManager.instance!.SetSelectedGameItem(null);
            game.Host.Tap(slot);
            game.Host.Step();
            var title = game.Host.Get<TextField>("ui/title/text");
            var expected = LocalizationManager.GetInstance().GetLocalizedValue(item.localizationKey);
            Assert.False(string.IsNullOrEmpty(expected), $"{item.localizationKey} has no {language} text");
            Assert.Equal(expected, title.Text);
            var box = title.RectTransform.Rect;
            var layout = title.Layout;
            Assert.Equal(0, layout.MissingGlyphs);
            Assert.True(layout.Width <= box.Width + 0.5f, $"{language} {item.localizationKey}: \"{title.Text}\" is {layout.Width:0} wide in {box.Width:0}");
            if (layout.Lines.Count > 1) Assert.True(layout.Height <= box.Height + 0.5f, $"{language} {item.localizationKey} is {layout.Height:0} tall in {box.Height:0}");
        }
        Assert.Empty(game.Errors);
    }
}
