/*
 * Checks the two components that put localized text on screen, in a small scene built for the
 * purpose. The constructor writes an English and a German table and the scene Ui, and each test
 * then loads that scene. The panel branch has a label driven by LocalizedTextController inside a
 * layout that grows with its text; the bar branch has a slider whose ItemLabelController reacts to
 * the text of its child.
 */
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Interaction;

public sealed class LocalizedTextTests : IDisposable
{
    private readonly GameWorld _world = new();

    public LocalizedTextTests()
    {
        _world.Write("GameData/localization_en.csv", "title|Hello\ntwo_lines|First\\nSecond\nlong|A much longer text that needs more room than the title had\n");
        _world.Write("GameData/localization_de.csv", "title|Hallo\n");
        // The panel starts only 10 high and takes its height from the label through the layout
        // group and the fitter. The slider's text starts empty, which is what puts it in its
        // hidden place.
        _world.Write("Scenes/Ui.yaml", """
            objects:
              - name: ui
                components: [{type: Canvas}]
                children:
                  - name: panel
                    components:
                      - {type: RectTransform, sizeDelta: [400, 10]}
                      - {type: VerticalLayoutGroup, controlChildWidth: true, controlChildHeight: true, childForceExpandWidth: true}
                      - {type: ContentSizeFitter, verticalFit: PreferredSize}
                    children:
                      - name: label
                        components:
                          - {type: TextField, fontSize: 30}
                          - {type: LocalizedTextController, localizedString: two_lines}
                  - name: bar
                    components: [{type: RectTransform, sizeDelta: [600, 300]}]
                    children:
                      - name: slider
                        components:
                          - {type: RectTransform, sizeDelta: [400, 200]}
                          - {type: ItemLabelController}
                        children:
                          - name: text
                            components: [{type: TextField, text: "", fontSize: 30}]
            """);
        _world.Manager<GlobalPrefsManager>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_text_shows_its_key_in_the_current_language_with_line_breaks()
    {
        _world.Host.LoadScene("Ui");
        Assert.Equal("First\nSecond", _world.Host.Get<TextField>("ui/panel/label").Text);
    }

    [Fact]
    public void A_new_key_shows_at_once_in_the_language_of_the_moment_and_the_panel_fits_it_in_the_same_frame()
    {
        _world.Host.LoadScene("Ui");
        var label = _world.Host.Get<LocalizedTextController>("ui/panel/label");
        var panel = _world.Host.Get<RectTransform>("ui/panel");
        // No frame is stepped between a new key and the reading of the height, so the layout has
        // to be up to date as soon as it is read.
        label.UpdateKey("title");
        var oneLine = panel.Height;
        label.UpdateKey("long");
        Assert.True(panel.Height > oneLine);

        GlobalPrefsManager.SetLanguage(LocalizationManager.Language.GERMAN);
        // The key is set again after the change of language; the test does not ask a label to
        // change its text by itself.
        label.UpdateKey("title");
        Assert.Equal("Hallo", _world.Host.Get<TextField>("ui/panel/label").Text);
        // A key the table lacks shows nothing.
        label.UpdateKey("long");
        Assert.Equal("", _world.Host.Get<TextField>("ui/panel/label").Text ?? "");
    }

    [Fact]
    public void A_label_without_text_slides_out_below_its_parent_and_back_when_text_comes()
    {
        _world.Host.LoadScene("Ui");
        var rect = _world.Host.Get<RectTransform>("ui/bar/slider");
        var parentHeight = _world.Host.Get<RectTransform>("ui/bar").Height;
        // Hidden means lower by the slider's own height plus half its parent's. With heights of
        // 200 and 300 that is -(200 + 0.5 * 300) = -350.
        Assert.Equal(-(rect.Height + 0.5f * parentHeight), rect.AnchoredPosition.Y, 1);

        // Only the child's text is set and the controller is not called, so it must notice the
        // text by itself. The 1.6 seconds leave time for the slide to end.
        _world.Host.Get<TextField>("ui/bar/slider/text").Text = "Brass key";
        _world.Host.StepSeconds(1.6);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 1);
        Assert.Equal(0f, rect.AnchoredPosition.X, 1);
    }
}
