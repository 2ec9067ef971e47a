/*
 * Drives a button, a slider, a drop-down and a bare pointer probe with simulated pointer input and
 * checks their values, looks and handlers. The constructor places them apart on one canvas and
 * binds the scene's handlers to a FieldProbe on Log, whose Calls list records what ran. Tests that
 * also need the value passed add a listener in C#. The host's pointer helpers let the UI react
 * before they return, so asserts follow them directly; tests that set the input fields themselves
 * must call Step.
 */
using System.Numerics;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly TestWorld _world = new();

    public ControlTests()
    {
        // Controls with zero anchors and pivot are placed by their bottom-left corner in canvas
        // units. The slider spans x 500 to 900, so with a maximum of 10 one unit of value is 40
        // canvas units, and the drop-down's bottom edge is at y 800.
        _world.Scene("S", """
            objects:
              - name: Log
                components: [{type: FieldProbe}]
              - name: UI
                components: [{type: Canvas}]
                children:
                  - name: Go
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [100, 100], sizeDelta: [200, 80]}
                      - {type: Image}
                      - type: Button
                        pressedColor: "#808080"
                        highlightedColor: "#C0C0C0"
                        onClick: [{target: "@Log:FieldProbe", method: Ping}]
                  - name: Volume
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [500, 100], sizeDelta: [400, 40]}
                      - type: Slider
                        value: 3
                        maxValue: 10
                        wholeNumbers: true
                        fillRect: "@UI/Volume/Fill"
                        handleRect: "@UI/Volume/Area/Handle"
                        onValueChanged: [{target: "@Log:FieldProbe", method: Say, arg: volume}]
                    children:
                      - name: Track
                        components:
                          - {type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                          - {type: Image}
                      - name: Fill
                        components:
                          - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 1], sizeDelta: [0, 0]}
                      - name: Area
                        components: [{type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}]
                        children:
                          - name: Handle
                            components: [{type: RectTransform, sizeDelta: [20, 0]}]
                  - name: Language
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [1000, 800], sizeDelta: [300, 60]}
                      - {type: Image}
                      - type: Dropdown
                        options: [English, Čeština, Русский]
                        value: 2
                        itemHeight: 50
                        captionText: "@UI/Language/Caption"
                        onValueChanged: [{target: "@Log:FieldProbe", method: Say, arg: language}]
                    children:
                      - name: Caption
                        components: [{type: TextField}]
                  - name: Arrow
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [1500, 100], sizeDelta: [100, 100]}
                      - {type: Image}
                      - {type: UiProbe}
            """);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private List<string> Calls => _world.Host.Get<FieldProbe>("Log").Calls;

    /// <summary>
    /// Tests reason in canvas units while the input takes screen positions, so points given to the
    /// pointer are converted here first.
    /// </summary>
    private Vector2 Screen(float canvasX, float canvasY) => _world.Host.Runtime.UI.CanvasToScreen(new Vector2(canvasX, canvasY));

    // ----- Button -----

    [Fact]
    public void A_press_and_release_on_a_button_runs_its_bound_calls_once()
    {
        _world.Host.TapUi("UI/Go");
        Assert.Equal(["ping"], Calls);
    }

    [Fact]
    public void A_press_on_a_button_released_elsewhere_is_no_click()
    {
        var host = _world.Host;
        host.PressUi("UI/Go");
        // The controls end at x 1600, so this point is off all of them and the release lands on
        // none.
        host.MovePointer(Screen(1800, 900));
        host.Release();
        Assert.Empty(Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_nothing_and_looks_disabled()
    {
        var button = _world.Host.Get<Button>("UI/Go");
        button.Interactable = false;
        _world.Host.TapUi("UI/Go");
        Assert.Empty(Calls);
        Assert.Equal(button.DisabledColor, _world.Host.Get<Image>("UI/Go").StateTint);
    }

    [Fact]
    public void A_button_shows_hover_and_press_on_its_graphic()
    {
        var host = _world.Host;
        var image = host.Get<Image>("UI/Go");
        host.MovePointer(host.UiScreenPoint("UI/Go"));
        // A six-digit colour in the scene gets alpha 1, and the tint is already complete when
        // MovePointer returns.
        Assert.Equal(new Color(0xC0 / 255f, 0xC0 / 255f, 0xC0 / 255f, 1), image.StateTint);
        host.PressUi("UI/Go");
        Assert.Equal(new Color(0x80 / 255f, 0x80 / 255f, 0x80 / 255f, 1), image.StateTint);
        host.Release();
        // The release alone would leave the pointer over the button, so it is moved away to bring
        // back the normal tint, which is white as the scene sets no other.
        host.MovePointer(Screen(1800, 900));
        Assert.Equal(Color.White, image.StateTint);
    }

    // ----- Slider -----

    [Fact]
    public void Setting_a_slider_without_notifying_runs_no_handler()
    {
        var slider = _world.Host.Get<Slider>("UI/Volume");
        var fired = new List<float>();
        // ValueChanged is the event for code, while Calls shows the binding made in the scene;
        // both must stay quiet.
        slider.ValueChanged += fired.Add;
        slider.SetValueWithoutNotify(8);
        Assert.Equal(8, slider.Value);
        Assert.Empty(fired);
        Assert.Empty(Calls);
        // Only the handlers are skipped: the fill still moves, its right anchor going to 8 / 10 =
        // 0.8.
        Assert.Equal(0.8f, _world.Host.Get<RectTransform>("UI/Volume/Fill").AnchorMax.X, 3);
    }

    [Fact]
    public void Changing_a_slider_runs_both_handlers_with_the_new_value_and_an_unchanged_value_runs_none()
    {
        var slider = _world.Host.Get<Slider>("UI/Volume");
        var fired = new List<float>();
        slider.ValueChanged += fired.Add;
        // Whole numbers round 5.4 to 5, which differs from the starting 3 and fires. The 5 set
        // next is no change, and 42 is clamped to the maximum of 10 and fires.
        slider.Value = 5.4f;
        slider.Value = 5;
        slider.Value = 42;
        Assert.Equal([5f, 10f], fired);
        // The scene binding passes its fixed argument, not the new number, so both entries read
        // alike.
        Assert.Equal(["say volume", "say volume"], Calls);
    }

    [Theory]
    // where the pointer goes down along the 400 wide slider, the value it sets (0 to 10, whole numbers)
    [InlineData(0.3f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(0.96f, 10)]
    public void A_press_on_the_slider_sets_the_value_under_the_pointer(float along, float expected)
    {
        var host = _world.Host;
        // Position and held button are set together before one step, so the press first registers
        // at this point. For 0.96 the pointer is at canvas x 884, 384 of 400 along, which gives
        // 9.6 and rounds to 10. The y of 120 is mid-height, as the slider spans 100 to 140.
        host.Input.PointerPosition = Screen(500 + 400 * along, 120);
        host.Input.IsPrimaryHeld = true;
        host.Step();
        Assert.Equal(expected, host.Get<Slider>("UI/Volume").Value);
    }

    [Fact]
    public void Dragging_the_slider_follows_the_pointer_even_past_its_ends()
    {
        var host = _world.Host;
        var slider = host.Get<Slider>("UI/Volume");
        // 620 is 120 units in: 120 / 400 × 10 = 3.
        host.Input.PointerPosition = Screen(620, 120);
        host.Input.IsPrimaryHeld = true;
        host.Step();
        Assert.Equal(3, slider.Value);
        // y 300 is well above the slider's top edge at 140, yet the drag holds: (820 − 500) / 400
        // × 10 = 8.
        host.MovePointer(Screen(820, 300));
        Assert.Equal(8, slider.Value);
        // Left of the slider's start the ratio is negative, and the value stops at 0.
        host.MovePointer(Screen(100, 120));
        Assert.Equal(0, slider.Value);
        host.Release();
        // x 900 would give 10 if the slider still followed the pointer after the release.
        host.MovePointer(Screen(900, 120));
        Assert.Equal(0, slider.Value);
        // The handle is placed by its anchors within Area, at value / maximum, here 0 / 10.
        Assert.Equal(0f, host.Get<RectTransform>("UI/Volume/Area/Handle").AnchorMin.X);
    }

    // ----- Drop-down -----

    [Fact]
    public void A_drop_down_shows_the_selected_label_and_sets_it_without_notifying()
    {
        var dropdown = _world.Host.Get<Dropdown>("UI/Language");
        var caption = _world.Host.Get<TextField>("UI/Language/Caption");
        // The value is a zero-based index into the options, so the scene's 2 picks the third, and
        // the caption is already filled after the constructor's step.
        Assert.Equal("Русский", caption.Text);
        var fired = new List<int>();
        dropdown.ValueChanged += fired.Add;
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Čeština", caption.Text);
        Assert.Empty(fired);
        Assert.Empty(Calls);
        // The property, unlike the method above, notifies: the event gets the new index, the scene
        // binding its fixed argument.
        dropdown.Value = 0;
        Assert.Equal([0], fired);
        Assert.Equal(["say language"], Calls);
    }

    [Fact]
    public void Clicking_a_drop_down_opens_its_list_and_clicking_an_option_selects_it_and_closes_it()
    {
        var host = _world.Host;
        var dropdown = host.Get<Dropdown>("UI/Language");
        var fired = new List<int>();
        dropdown.ValueChanged += fired.Add;
        host.TapUi("UI/Language");
        Assert.True(dropdown.IsExpanded);
        // The open list is a child of UI, beside the drop-down rather than under it, with one
        // child per option, named Item 0, Item 1 and so on.
        var list = host.Find("UI/Dropdown List");
        Assert.Equal(3, list.Children.Count);
        Assert.Equal(["English", "Čeština", "Русский"], list.Children.Select(c => c.Find("Label")!.GetComponent<TextField>()!.Text));

        host.TapUi("UI/Dropdown List/Item 0");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal([0], fired);
        Assert.Equal("English", host.Get<TextField>("UI/Language/Caption").Text);
        // Once closed, the list is no longer found by its path, so tests look it up only while it
        // is open.
        Assert.Null(host.Runtime.FindByPath("UI/Dropdown List"));
    }

    [Fact]
    public void An_open_drop_down_draws_its_list_and_options_with_the_given_art_inside_its_padding()
    {
        var host = _world.Host;
        var dropdown = host.Get<Dropdown>("UI/Language");
        // Art, padding and inset are set before the tap that opens the list, so that the list is
        // built with them.
        dropdown.ListSprite = host.Runtime.Sprites.Get("wide");
        dropdown.ListSliceBorder = 30;
        dropdown.ListPadding = 20;
        dropdown.ItemSprite = host.Runtime.Sprites.Get("box");
        dropdown.ItemTextInset = 40;
        host.TapUi("UI/Language");

        var plate = host.Get<Image>("UI/Dropdown List");
        Assert.Equal("wide", plate.Sprite!.Name);
        Assert.Equal(30, plate.SliceBorder);
        // Three options of 50 and the padding above and below, hanging from the control's bottom edge.
        var list = plate.RectTransform.CanvasRect;
        Assert.Equal(new Vector2(300, 190), list.Size);
        // The control's bottom edge is at y 800, so a list 190 tall ends at y 610.
        Assert.Equal(800 - 190, list.Y, 3);
        for (var i = 0; i < 3; i++)
        {
            var item = host.Get<Image>($"UI/Dropdown List/Item {i}");
            Assert.Equal("box", item.Sprite!.Name);
            var r = item.RectTransform.CanvasRect;
            // Items run downwards from the padded top: item 0 has its bottom at 800 − 20 − 50 =
            // 730, item 1 at 680, item 2 at 630.
            Assert.Equal(new Vector2(1020, 800 - 20 - 50 * (i + 1)), r.Min);
            // The list's 300 less 20 of padding on each side.
            Assert.Equal(new Vector2(260, 50), r.Size);
            var label = host.Get<RectTransform>($"UI/Dropdown List/Item {i}/Label").CanvasRect;
            // The text inset of 40 is taken on both sides: 1020 + 40 = 1060 and 260 − 80 = 180.
            Assert.Equal(new Vector2(1060, 180), new Vector2(label.X, label.Width));
        }
    }

    [Fact]
    public void A_click_outside_an_open_drop_down_closes_it_without_a_change()
    {
        var host = _world.Host;
        var dropdown = host.Get<Dropdown>("UI/Language");
        host.TapUi("UI/Language");
        host.TapUi("UI/Go");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        // This also shows that the closing click goes no further: had it reached Go, "ping" would
        // be listed here.
        Assert.Empty(Calls);
    }

    // ----- Pointer down and up -----

    [Fact]
    public void A_held_control_hears_down_then_up_even_when_released_off_it()
    {
        var host = _world.Host;
        var arrow = host.Get<UiProbe>("UI/Arrow");
        host.PressUi("UI/Arrow");
        host.Step(10);
        // Ten steps of holding give a single down, with no repeats.
        Assert.Equal(["down"], arrow.Events);
        host.MovePointer(Screen(10, 10));
        host.Release();
        // The up goes to the control that took the press, not to what lies under the pointer, and
        // no click follows because the release was elsewhere.
        Assert.Equal(["down", "up"], arrow.Events);
    }

    [Fact]
    public void The_pointer_over_a_graphic_that_takes_no_pointer_reaches_nothing()
    {
        var host = _world.Host;
        host.Get<Image>("UI/Arrow").RaycastTarget = false;
        host.TapUi("UI/Arrow");
        Assert.Empty(host.Get<UiProbe>("UI/Arrow").Events);
        // No other control lies behind the arrow, so with its only graphic out of play the pointer
        // does not count as over the UI.
        Assert.False(host.Runtime.UI.IsPointerOverUi);
    }
}
