using System.Numerics;

namespace OddRoom.Maze;

/// <summary>
/// The avatar's walking rules on plain vectors: which step an input asks for, where the marker
/// goes when the cell is free, and which way the flashlight points. No scene object is needed,
/// so the walkthrough's checker can walk the same way.
/// </summary>
public static class MazeSteps
{
    /// <summary>Closer than this to its marker the avatar has arrived and reads the arrows.</summary>
    public const float ArrivalDistance = 0.05f;

    /// <summary>A wall collider reaching this close to the next cell's centre blocks the step.</summary>
    public const float ProbeRadius = 0.2f;

    /// <summary>
    /// A unit step along the stronger axis of the input; zero for no input and for a tie between
    /// the axes (a horizontal and a vertical arrow held together).
    /// </summary>
    public static Vector2 VectorToDirectionalVector(Vector2 movement)
    {
        var (ax, ay) = (MathF.Abs(movement.X), MathF.Abs(movement.Y));
        if (ax > ay) return movement.X > 0 ? Vector2.UnitX : -Vector2.UnitX;
        if (ax < ay) return movement.Y > 0 ? Vector2.UnitY : -Vector2.UnitY;
        return Vector2.Zero;
    }

    /// <summary>The flashlight's turn about the view axis for a step, in degrees; none (it hides) for no step.</summary>
    public static float? FlashlightAngle(Vector2 movement)
    {
        if (movement.X > 0) return -90f;
        if (movement.X < 0) return 90f;
        if (movement.Y > 0) return 0f;
        if (movement.Y < 0) return 180f;
        return null;
    }

    /// <summary>
    /// Where the marker goes from <paramref name="movePoint"/> for a step in <paramref name="direction"/>,
    /// and whether it goes at all: a cell whose centre <paramref name="isBlocked"/> says is walled stays put.
    /// </summary>
    public static (Vector2 MovePoint, bool IsMoving) Step(Vector2 movePoint, Vector2 direction, Func<Vector2, bool> isBlocked)
    {
        var moving = false;
        if (MathF.Abs(direction.X) == 1f && !isBlocked(new Vector2(movePoint.X + direction.X, movePoint.Y)))
        {
            movePoint.X += direction.X;
            moving = true;
        }
        if (MathF.Abs(direction.Y) == 1f && !isBlocked(new Vector2(movePoint.X, movePoint.Y + direction.Y)))
        {
            movePoint.Y += direction.Y;
            moving = true;
        }
        return (movePoint, moving);
    }
}
