/*
 * Checks the arithmetic that turns anchors, pivot, anchored position and size delta into a
 * rectangle, and the mapping between canvas and screen. The constructor loads a canvas with Box
 * and its child Inner, both with default transforms, and tests set them through the Set helper. No
 * step is taken, so the rectangles must be right as soon as the properties are set.
 */
using System.Numerics;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestWorld _world = new();

    public RectTransformTests()
    {
        _world.Scene("S", """
            objects:
              - name: UI
                components: [{type: Canvas}]
                children:
                  - name: Box
                    components: [{type: RectTransform}]
                    children:
                      - name: Inner
                        components: [{type: RectTransform}]
            """);
        _world.Host.LoadScene("S");
    }

    public void Dispose() => _world.Dispose();

    private RectTransform Box => _world.Host.Get<RectTransform>("UI/Box");

    private RectTransform Inner => _world.Host.Get<RectTransform>("UI/Box/Inner");

    private static void Set(RectTransform rt, float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float x, float y, float w, float h)
    {
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> rectangle on the 1920x1080 canvas (x, y from bottom-left, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 910, 515, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1880, 1060)]
    [InlineData(1, 1, 1, 1, 1, 1, -40, -40, 760, 600, 1120, 440, 760, 600)]
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 10, 0, 80, 0, 10, 1920, 80)]
    [InlineData(0, 1, 0, 1, 0, 1, 30, -30, 200, 100, 30, 950, 200, 100)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 10, 0, 0, 60, 490, 510, 960, 60)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(float a, float b, float c, float d, float px, float py, float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        Set(Box, a, b, c, d, px, py, x, y, w, h);
        // Size is the anchor span plus the size delta, and the pivot point sits at the anchor
        // reference plus the position. In the last row the anchors span 480 to 1440, so the width
        // is 960 + 0; the pivot lands at 960 + 10 = 970, and half the width to its left gives x
        // 490.
        Assert.Equal(new Rect(ex, ey, ew, eh), Box.Rect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle()
    {
        Set(Box, 0, 0, 0, 0, 0, 0, 100, 200, 400, 300);
        Set(Inner, 0, 0, 0.5f, 1, 0, 0, 10, 0, 0, -100);
        // The width is half of Box's 400, the height 300 − 100 = 200, and x is 100 + 10.
        Assert.Equal(new Rect(110, 200, 200, 200), Inner.Rect);
        Assert.Equal(new Vector3(10, 0, 0), Inner.Object.LocalPosition);
    }

    [Fact]
    public void Local_scale_scales_the_drawn_rectangle_about_the_pivot_and_carries_to_children()
    {
        Set(Box, 0, 0, 0, 0, 0.5f, 0.5f, 500, 500, 200, 100);
        Set(Inner, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0);
        Box.Object.LocalScale = new Vector3(2, 0.5f, 1);
        // The pivot is the centre at (500, 500), which stays put while 200x100 becomes 400x50.
        // Inner stretches over Box, so it comes out the same.
        Assert.Equal(new Rect(300, 475, 400, 50), Box.CanvasRect);
        Assert.Equal(new Rect(300, 475, 400, 50), Inner.CanvasRect);
        // Layout still sees the unscaled size.
        Assert.Equal(200, Box.Width);
    }

    [Fact]
    public void Setting_a_size_keeps_the_anchors_and_works_with_stretched_ones()
    {
        Set(Box, 0, 0, 1, 0, 0.5f, 0, 0, 0, -20, 10);
        // Axis 0 is the width and 1 the height. The anchors span 1920, so a width of 1000 needs a
        // size delta of −920, and the central pivot at x 960 puts the left edge at 460.
        Box.SetSize(0, 1000);
        Box.SetSize(1, 90);
        Assert.Equal(new Rect(460, 0, 1000, 90), Box.Rect);
        Assert.Equal(new Vector2(1, 0), Box.AnchorMax);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 562)]
    public void The_canvas_is_1080_units_tall_at_any_16_by_9_screen(int width, int height)
    {
        var runtime = _world.Host.Runtime;
        runtime.Screen.Resize(width, height);
        Set(Box, 1, 0, 1, 0, 1, 0, 0, 0, 192, 108);
        Assert.Equal(1080, runtime.UI.CanvasSize.Y);
        Assert.Equal(1920, runtime.UI.CanvasSize.X, 0);
        // The box's top-left corner is the same fraction of the screen at every size.
        var corner = runtime.UI.CanvasToScreen(new Vector2(Box.Rect.X, Box.Rect.YMax));
        // The corner is at canvas (1728, 108), and 1728 / 1920 = 0.9. It is a tenth of the height
        // above the bottom, which is 0.9 on the screen because screen y runs down from the top.
        Assert.Equal(width * 0.9f, corner.X, 0);
        Assert.Equal(height * 0.9f, corner.Y, 0);
        Assert.Equal(new Vector2(1728, 108), runtime.UI.ScreenToCanvas(corner), new Vector2EqualityComparer(0.5f));
    }

    private sealed class Vector2EqualityComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values equal within a tolerance must share a hash code, and a constant is the simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
