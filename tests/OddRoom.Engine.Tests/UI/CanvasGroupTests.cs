/*
 * Checks how a CanvasGroup's alpha, ray blocking and interactable flag act on its own panel and on
 * what is nested below it. The constructor loads a scene in which Under and Panel both stretch
 * over the whole canvas, so Panel and its child Inner cover Under; Panel and Inner each carry a
 * group of alpha 0.5. xUnit makes a new instance per test, so a test changes only its own world.
 * Results are read from the draws of the last rendered frame and from the events the UiProbe
 * components record.
 */
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.UI;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly TestWorld _world = new();

    public CanvasGroupTests()
    {
        _world.Scene("S", """
            objects:
              - name: UI
                components: [{type: Canvas}]
                children:
                  - name: Under
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                      - {type: Image, color: "#000000"}
                      - {type: UiProbe}
                  - name: Panel
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                      - {type: CanvasGroup, alpha: 0.5}
                      - {type: Image, color: "#FFFFFF80"}
                    children:
                      - name: Inner
                        components:
                          - {type: RectTransform, anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                          - {type: CanvasGroup, alpha: 0.5}
                          - {type: Image}
                          - {type: UiProbe}
                          - type: Button
            """);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private IReadOnlyList<UiDraw> Draws
    {
        get
        {
            // Steps first, so that a property changed since the last frame shows in the draws
            // returned.
            _world.Host.Step();
            return _world.Host.Renderer.LastFrame!.UiDraws;
        }
    }

    private float AlphaOf(string name) => Draws.Single(d => d.Source.Object.Name == name).Color.a;

    [Fact]
    public void Group_opacity_multiplies_into_the_panel_and_everything_under_it()
    {
        Assert.Equal(1f, AlphaOf("Under"), 3);
        // 0x80 is 128, so the image's own alpha of 128/255 is halved by the group to about 0.251.
        Assert.Equal(0.5f * 128 / 255f, AlphaOf("Panel"), 3);
        // 0.5 × 0.5 from the two groups. The Panel image's own alpha is not passed down, or this
        // would be about 0.126.
        Assert.Equal(0.25f, AlphaOf("Inner"), 3);
        _world.Host.Get<CanvasGroup>("UI/Panel").Alpha = 0.2f;
        Assert.Equal(0.1f, AlphaOf("Inner"), 3);
    }

    [Fact]
    public void A_transparent_group_draws_nothing_of_its_panel_but_still_takes_the_pointer()
    {
        _world.Host.Get<CanvasGroup>("UI/Panel").Alpha = 0;
        // Inner is gone too, since 0 times its own 0.5 is 0.
        Assert.Equal(["Under"], Draws.Select(d => d.Source.Object.Name));
        _world.Host.TapUi("UI/Panel/Inner");
        Assert.Equal(["down", "up", "click"], _world.Host.Get<UiProbe>("UI/Panel/Inner").Events);
        // Under fills the canvas as well, so it would hear the tap if the invisible group let it
        // through.
        Assert.Empty(_world.Host.Get<UiProbe>("UI/Under").Events);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_what_lies_under()
    {
        _world.Host.Get<CanvasGroup>("UI/Panel").BlocksRaycasts = false;
        _world.Host.TapUi("UI/Panel/Inner");
        Assert.Empty(_world.Host.Get<UiProbe>("UI/Panel/Inner").Events);
        Assert.Equal(["down", "up", "click"], _world.Host.Get<UiProbe>("UI/Under").Events);
    }

    [Fact]
    public void A_group_that_is_not_interactable_turns_its_buttons_off()
    {
        var button = _world.Host.Get<Button>("UI/Panel/Inner");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _world.Host.TapUi("UI/Panel/Inner");
        _world.Host.Get<CanvasGroup>("UI/Panel").Interactable = false;
        _world.Host.TapUi("UI/Panel/Inner");
        Assert.Equal(1, clicks);
        // The button's own flag is left alone, so the false comes from the group on Panel.
        Assert.False(button.IsInteractable);
    }
}
