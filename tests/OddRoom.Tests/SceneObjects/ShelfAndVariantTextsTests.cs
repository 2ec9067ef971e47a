using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>
/// The flower shelf, the safe, the planet box and the mushroom pot draw no text of their own; what
/// the player reads about their rewards is each item's name on the toolbox's title, in every language.
/// </summary>
public sealed class ShelfAndVariantTextsTests
{
    // The green vial, the brass key, the tobacco, the pill and the mushroom lying by the pot.
    private static readonly int[] Rewards = [20, 25, 15, 29, 12];

    public static TheoryData<string> Languages => new() { "en", "cs", "ru", "zh", "fr", "es", "de" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_rewards_name_fits_the_toolbox_title_and_the_scenes_carry_no_text(string language)
    {
        using var game = new RealGame(language);
        foreach (var scene in new[] { "Room1Wall1Cut3", "Room1Wall4Cut1", "Room1Wall4Cut3", "Room1Wall2Cut2" })
        {
            game.Enter(scene);
            Assert.Empty(game.Runtime.FindAll<TextField>(includeInactive: true).Where(t => !string.IsNullOrEmpty(t.Text)).Select(t => t.Object.Path));
        }

        foreach (var id in Rewards)
        {
            var item = game.Item(id);
            (item.isVisible, item.hasBeenCollected) = (true, true);
            item.Update();
        }
        GameFlowManager.instance!.GoToToolboxScene();
        game.Settle();
        foreach (var id in Rewards)
        {
            var item = game.Item(id);
            var slot = game.Runtime.FindAll<ToolboxItemController>().Single(c => c.GameItem?.id == id).Object.Path;
            ToolboxManager.instance!.SetSelectedGameItem(null);
            game.Host.Tap(slot);
            game.Host.Step();
            var title = game.Host.Get<TextField>("ui/title/text");
            var expected = LocalizationManager.GetInstance().GetLocalizedValue(item.localizationKey);
            Assert.False(string.IsNullOrEmpty(expected), $"{item.localizationKey} has no {language} text");
            Assert.Equal(expected, title.Text);
            var layout = title.Layout;
            Assert.Equal(0, layout.MissingGlyphs);
            Assert.True(layout.Width <= title.RectTransform.Rect.Width + 0.5f, $"{language} {item.localizationKey}: \"{title.Text}\" is {layout.Width:0} wide");
            if (layout.Lines.Count > 1) Assert.True(layout.Height <= title.RectTransform.Rect.Height + 0.5f, $"{language} {item.localizationKey} is {layout.Height:0} tall");
        }
        Assert.Empty(game.Errors);
    }
}
