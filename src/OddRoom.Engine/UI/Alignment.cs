namespace OddRoom.Engine.UI;

/// <summary>Where content sits inside a rectangle: nine positions, top row first.</summary>
public enum Alignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

internal static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured down from the top).</summary>
    public static float FromTop(this Alignment a) => (int)a / 3 * 0.5f;

    public static HorizontalAlign ToHorizontal(this Alignment a) => ((int)a % 3) switch
    {
        0 => HorizontalAlign.Left,
        1 => HorizontalAlign.Center,
        _ => HorizontalAlign.Right,
    };
}
