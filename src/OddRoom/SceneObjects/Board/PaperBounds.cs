using System.Numerics;

namespace OddRoom.SceneObjects.Board;

/// <summary>
/// Where a pinned paper may be dragged: two corners, shifted by twice the board's position when
/// the paper starts, then scaled by the board's scale as the pointer is clamped. Knows no scene
/// object, so the walkthrough checker can ask it too.
/// </summary>
public static class PaperBounds
{
    /// <summary>The corners shifted by twice the board's x and y (twice, not once).</summary>
    public static (Vector2 Min, Vector2 Max) Shift(Vector2 min, Vector2 max, Vector3 parentPosition)
    {
        var shift = new Vector2(2 * parentPosition.X, 2 * parentPosition.Y);
        return (min + shift, max + shift);
    }

    /// <summary>The pointer's point kept within the scaled corners; lower bounds first, then upper.</summary>
    public static Vector2 Clamp(Vector2 point, Vector2 min, Vector2 max, Vector3 parentScale)
    {
        var x = MathF.Max(point.X, min.X * parentScale.X);
        var y = MathF.Max(point.Y, min.Y * parentScale.Y);
        x = MathF.Min(x, max.X * parentScale.X);
        y = MathF.Min(y, max.Y * parentScale.Y);
        return new Vector2(x, y);
    }
}
