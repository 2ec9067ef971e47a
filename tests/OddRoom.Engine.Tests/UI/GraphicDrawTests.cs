/*
 * Checks what the renderer is handed for an image and a text: the rectangle, the sprite and the
 * glyph positions in their UiDraw. The constructor loads a canvas with a 200 by 200 picture button
 * and a 400 by 100 label. Tests change a component or press the button, then mostly read the
 * result through DrawOf, which renders a new frame first.
 */
using System.Numerics;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.UI;

public sealed class GraphicDrawTests : IDisposable
{
    private readonly TestWorld _world = new();

    public GraphicDrawTests()
    {
        // "wide" is 400x100 pixels.
        _world.Scene("S", """
            objects:
              - name: UI
                components: [{type: Canvas}]
                children:
                  - name: Picture
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], sizeDelta: [200, 200]}
                      - {type: Image, sprite: wide}
                      - {type: Button, transition: SpriteSwap, pressedSprite: box}
                  - name: Label
                    components:
                      - {type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], anchoredPosition: [500, 0], sizeDelta: [400, 100]}
                      - {type: TextField, text: "abc", fontSize: 20}
            """);
        _world.Host.LoadScene("S");
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private UiDraw DrawOf(string name)
    {
        _world.Host.Step();
        // Single throws unless exactly one draw comes from the object, so a missing or doubled
        // draw fails the test here.
        return _world.Host.Renderer.LastFrame!.UiDraws.Single(d => d.Source.Object.Name == name);
    }

    [Fact]
    public void An_image_keeping_its_aspect_is_fitted_and_centred_in_its_rectangle()
    {
        Assert.Equal(new Rect(0, 0, 200, 200), DrawOf("Picture").Rect);
        _world.Host.Get<Image>("UI/Picture").PreserveAspect = true;
        // 400x100 fits a width of 200 at scale 0.5, so it is 50 tall; the 150 left over is split
        // into 75 below and 75 above.
        Assert.Equal(new Rect(0, 75, 200, 50), DrawOf("Picture").Rect);
    }

    [Fact]
    public void A_sprite_swap_button_shows_its_pressed_sprite_while_held()
    {
        var host = _world.Host;
        host.PressUi("UI/Picture");
        Assert.Equal("box", DrawOf("Picture").Sprite!.Name);
        host.Release();
        Assert.Equal("wide", DrawOf("Picture").Sprite!.Name);
    }

    [Theory]
    // one line 20 units tall in a box 100 tall: where the text block's top sits
    [InlineData(Alignment.TopLeft, 100, 0)]
    [InlineData(Alignment.Center, 60, 185)]
    [InlineData(Alignment.BottomRight, 20, 370)]
    public void A_text_sits_in_its_rectangle_by_its_alignment(Alignment alignment, float top, float firstGlyphX)
    {
        _world.Host.Get<TextField>("UI/Label").Alignment = alignment;
        var draw = DrawOf("Label");
        Assert.Equal(top, draw.Rect.YMax, 3);
        Assert.Equal(500, draw.Rect.X);
        // "abc" at size 20 is 3 × 10 = 30 wide, so in 400 units it starts at 185 when centred and
        // at 370 when right-aligned. These are offsets within the text's box, whose own X stays
        // 500.
        Assert.Equal(firstGlyphX, draw.Text!.Glyphs[0].X, 3);
    }

    [Fact]
    public void An_empty_or_null_text_draws_nothing()
    {
        var label = _world.Host.Get<TextField>("UI/Label");
        label.Text = null;
        _world.Host.Step();
        Assert.DoesNotContain(_world.Host.Renderer.LastFrame!.UiDraws, d => d.Source == label);
        // Axis 1 is the height: a null text asks for none.
        Assert.Equal(0, label.PreferredSize(1));
    }
}
