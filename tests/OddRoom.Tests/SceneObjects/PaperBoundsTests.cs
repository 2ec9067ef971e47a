using System.Numerics;
using OddRoom.SceneObjects.Board;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The drag bounds of a pinned paper, without a host.</summary>
public sealed class PaperBoundsTests
{
    private static readonly Vector2 DefaultMin = new(-5.19f, -2.76f);
    private static readonly Vector2 DefaultMax = new(4.34f, 3.4f);

    public static TheoryData<float, float, float, float, float, float, float> Boards => new()
    {
        // Board x, y, scale; then the x and y ranges the paper's centre can reach.
        { 0, 0, 1, -5.19f, 4.34f, -2.76f, 3.4f },
        // Shifted by twice the position, then scaled: (-5.19 + 2) x 0.5 and (4.34 + 2) x 0.5.
        { 1, 0, 0.5f, -1.595f, 3.17f, -1.38f, 1.7f },
        // The study's board.
        { 0, 0.324f, 1, -5.19f, 4.34f, -2.112f, 4.048f },
        { -1, -0.5f, 2, -14.38f, 4.68f, -7.52f, 4.8f },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_paper_reaches_exactly_the_shifted_and_scaled_corners(float bx, float by, float scale, float xMin, float xMax, float yMin, float yMax)
    {
        var (min, max) = PaperBounds.Shift(DefaultMin, DefaultMax, new Vector3(bx, by, 0));
        var s = new Vector3(scale, scale, 1);
        var far = PaperBounds.Clamp(new Vector2(-100, -100), min, max, s);
        var farther = PaperBounds.Clamp(new Vector2(100, 100), min, max, s);
        Assert.Equal(xMin, far.X, 4);
        Assert.Equal(yMin, far.Y, 4);
        Assert.Equal(xMax, farther.X, 4);
        Assert.Equal(yMax, farther.Y, 4);
        // Inside the bounds a point is left as it is.
        var inside = new Vector2((xMin + xMax) / 2, (yMin + yMax) / 2);
        Assert.Equal(inside, PaperBounds.Clamp(inside, min, max, s));
    }

    [Fact]
    public void Crossed_corners_settle_on_the_upper_ones_because_the_lower_bounds_come_first()
    {
        // A scene that swaps min and max: every point ends on the upper corner.
        var point = PaperBounds.Clamp(new Vector2(0, 0), new Vector2(2, 2), new Vector2(-2, -2), Vector3.One);
        Assert.Equal(new Vector2(-2, -2), point);
    }
}
