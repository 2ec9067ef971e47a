/*
 * Checks that layout groups, content fitting and text measuring together give the right
 * rectangles. The constructor builds a Panel that stacks texts and spacers and fits its height to
 * them, and a Row that places two boxes of fixed size. Rectangles are read after the constructor's
 * step, after a further step, or after RebuildEnclosingLayout, which updates the layout without
 * one. The expected numbers rest on the fixed-width face described below.
 */
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.UI;

// Without a fonts folder texts use the stand-in face: every character half an em wide, lines one em tall.
public sealed class LayoutTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LayoutTests()
    {
        _world.Scene("S", """
            objects:
              - name: UI
                components: [{type: Canvas}]
                children:
                  - name: Panel
                    components:
                      - {type: RectTransform, anchorMin: [0, 1], anchorMax: [0, 1], pivot: [0, 1], sizeDelta: [400, 10]}
                      - type: VerticalLayoutGroup
                        padding: {left: 10, right: 10, top: 20, bottom: 30}
                        spacing: 5
                        controlChildWidth: true
                        controlChildHeight: true
                        childForceExpandWidth: true
                      - {type: ContentSizeFitter, verticalFit: PreferredSize}
                    children:
                      - name: Title
                        components: [{type: TextField, text: "abcd", fontSize: 20}]
                      - name: Gap
                        components: [{type: LayoutElement, preferredHeight: 50}]
                      - name: Hidden
                        active: false
                        components: [{type: LayoutElement, preferredHeight: 999}]
                      - name: Note
                        components: [{type: TextField, text: "", fontSize: 10}]
                  - name: Row
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], sizeDelta: [300, 40]}
                      - {type: HorizontalLayoutGroup, spacing: 10, childAlignment: Center}
                    children:
                      - name: A
                        components: [{type: RectTransform, sizeDelta: [50, 20]}]
                      - name: B
                        components: [{type: RectTransform, sizeDelta: [70, 30]}]
            """);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Shares its name with the Rect type; "new Rect(...)" still means the type, since only a type
    /// can follow new there.
    /// </summary>
    private RectTransform Rect(string path) => _world.Host.Get<RectTransform>(path);

    [Fact]
    public void A_fitted_vertical_group_stacks_its_active_children_and_takes_their_height()
    {
        // 20 top + 20 title + 5 + 50 gap + 5 + 0 empty note + 30 bottom
        Assert.Equal(130, Rect("UI/Panel").Height);
        // The panel hangs from the canvas top at 1080, so the title's bottom is 20 of padding and
        // 20 of text below it, and its width is 400 − 10 − 10. The gap ends at 20 + 20 + 5 + 50 =
        // 95 below the top. Hidden is inactive and adds neither its 999 nor a spacing.
        Assert.Equal(new Rect(10, 1080 - 40, 380, 20), Rect("UI/Panel/Title").Rect);
        Assert.Equal(new Rect(10, 1080 - 95, 380, 50), Rect("UI/Panel/Gap").Rect);
    }

    [Fact]
    public void Setting_a_text_and_rebuilding_the_enclosing_layout_resizes_the_panel_in_the_same_frame()
    {
        var note = _world.Host.Get<TextField>("UI/Panel/Note");
        // 380 wide at 5 units a character: 76 characters a line, so 100 characters make two lines of 10.
        note.Text = string.Join(' ', Enumerable.Repeat("abcdefghi", 10));
        // Setting the text alone moves nothing yet; the layout changes on the rebuild or at the
        // next step.
        Assert.Equal(130, Rect("UI/Panel").Height);
        note.RebuildEnclosingLayout();
        // The empty note took no height, so its two lines of 10 add 20 to 130. Seven words with
        // their spaces are 69 characters and an eighth would make 79, so the break falls after the
        // seventh.
        Assert.Equal(150, Rect("UI/Panel").Height);
        Assert.Equal(2, note.Layout.Lines.Count);
    }

    [Fact]
    public void Explicit_line_breaks_add_lines()
    {
        var title = _world.Host.Get<TextField>("UI/Panel/Title");
        title.Text = "one\ntwo\nthree";
        title.RebuildEnclosingLayout();
        // Three title lines of 20 make 60 in place of 20, so 130 grows by 40.
        Assert.Equal(170, Rect("UI/Panel").Height);
    }

    [Fact]
    public void A_horizontal_group_places_children_left_to_right_with_spacing_and_alignment()
    {
        // 50 + 10 + 70 = 130 of 300, centred: starts at 85; each child centred in the 40 high row.
        Assert.Equal(new Rect(85, 10, 50, 20), Rect("UI/Row/A").Rect);
        // B starts at 85 + 50 + 10 = 145 and sits at (40 − 30) / 2 = 5. The row does not control
        // child sizes, so both keep their own.
        Assert.Equal(new Rect(145, 5, 70, 30), Rect("UI/Row/B").Rect);
    }

    [Fact]
    public void Layout_runs_before_each_frame_is_drawn()
    {
        var title = _world.Host.Get<TextField>("UI/Panel/Title");
        title.Text = "a\nb";
        _world.Host.Step();
        // No rebuild is asked for: the step alone lays out the second title line, 130 + 20.
        Assert.Equal(150, Rect("UI/Panel").Height);
    }
}
