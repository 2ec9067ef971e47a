using System.Numerics;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Maze;

/// <summary>
/// How much light falls on each cell of the maze, from glows (the avatar's lamp, the lit fires,
/// the key's glint) and the flashlight's beam. Light travels in straight lines and stops at
/// walls: a cell behind a wall stays dark, while a wall's face towards the light is lit. Cells
/// that were once well lit stay dimly remembered. Plain grid arithmetic, no scene object.
/// </summary>
public sealed class MazeLightMap
{
    private const float SightStep = 0.2f;

    private readonly Func<Cell, bool> isWall;
    private readonly float[] light;
    private readonly float[] remembered;
    private readonly int width;

    public MazeLightMap(CellBounds bounds, Func<Cell, bool> isWall)
    {
        Bounds = bounds;
        this.isWall = isWall;
        width = Math.Max(0, bounds.XMax - bounds.XMin);
        var count = width * Math.Max(0, bounds.YMax - bounds.YMin);
        light = new float[count];
        remembered = new float[count];
    }

    public CellBounds Bounds { get; }

    /// <summary>The light on a cell, 0 (dark) to 1; 0 outside the bounds.</summary>
    public float BrightnessAt(Cell cell) => IndexOf(cell) is var i and >= 0 ? light[i] : 0f;

    /// <summary>Starts a new count of the light: every cell as dark as it is remembered.</summary>
    public void Begin() => Array.Copy(remembered, light, light.Length);

    /// <summary>
    /// A round glow at a point: <paramref name="peak"/> within <paramref name="fullWithin"/>,
    /// fading to nothing at <paramref name="reach"/>, on the cells the point can see.
    /// </summary>
    public void AddGlow(Vector2 at, float fullWithin, float reach, float peak)
    {
        var x0 = Math.Max(Bounds.XMin, (int)MathF.Floor(at.X - reach));
        var x1 = Math.Min(Bounds.XMax - 1, (int)MathF.Floor(at.X + reach));
        var y0 = Math.Max(Bounds.YMin, (int)MathF.Floor(at.Y - reach));
        var y1 = Math.Min(Bounds.YMax - 1, (int)MathF.Floor(at.Y + reach));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = new Cell(x, y);
            var d = Vector2.Distance(at, TargetPoint(at, cell));
            if (d >= reach) continue;
            var b = peak * Math.Clamp((reach - d) / MathF.Max(reach - fullWithin, 1e-3f), 0f, 1f);
            if (b > light[IndexOf(cell)] && CanSee(at, cell)) light[IndexOf(cell)] = b;
        }
    }

    /// <summary>
    /// A beam from a point along an axis: the cells ahead up to the first wall (which it lights
    /// too), fading by <paramref name="fadePerCell"/>, and half as much on the cells beside them.
    /// </summary>
    public void AddBeam(Vector2 from, Vector2 direction, int cells, float peak, float fadePerCell)
    {
        var step = new Cell((int)MathF.Round(direction.X), (int)MathF.Round(direction.Y));
        if (step.X == 0 && step.Y == 0) return;
        var side = new Cell(step.Y, -step.X);
        var cell = CellOf(from);
        for (var k = 1; k <= cells; k++)
        {
            cell += step;
            if (IndexOf(cell) < 0) return;
            var b = peak * MathF.Max(0f, 1f - fadePerCell * (k - 1));
            Raise(cell, b);
            if (isWall(cell)) return;
            Raise(cell + side, b * 0.5f);
            Raise(cell + new Cell(-side.X, -side.Y), b * 0.5f);
        }
    }

    /// <summary>Cells lit to at least <paramref name="threshold"/> now are remembered at <paramref name="level"/> from now on.</summary>
    public void Remember(float threshold, float level)
    {
        for (var i = 0; i < light.Length; i++)
            if (light[i] >= threshold && remembered[i] < level) remembered[i] = level;
    }

    /// <summary>
    /// True when a straight line from the point reaches the cell without crossing another wall:
    /// a floor cell at its centre, a wall at its nearest face.
    /// </summary>
    public bool CanSee(Vector2 from, Cell cell)
    {
        var to = TargetPoint(from, cell);
        var gap = to - from;
        var steps = (int)MathF.Ceiling(gap.Length() / SightStep);
        var start = CellOf(from);
        for (var i = 1; i < steps; i++)
        {
            var c = CellOf(from + gap * (i / (float)steps));
            if (c != cell && c != start && isWall(c)) return false;
        }
        return true;
    }

    /// <summary>How far a beam from the point along an axis travels before it meets a wall's face (at most <paramref name="limit"/>).</summary>
    public static float FreeDistance(Vector2 from, Vector2 direction, Func<Cell, bool> isWall, float limit)
    {
        var step = new Cell((int)MathF.Round(direction.X), (int)MathF.Round(direction.Y));
        if (step.X == 0 && step.Y == 0) return 0f;
        var cell = CellOf(from);
        for (var k = 1; k <= (int)MathF.Ceiling(limit) + 1; k++)
        {
            cell += step;
            if (!isWall(cell)) continue;
            // The face of the wall cell towards the point.
            var face = step.X > 0 ? cell.X : step.X < 0 ? cell.X + 1 : step.Y > 0 ? cell.Y : cell.Y + 1;
            var along = step.X != 0 ? (face - from.X) * step.X : (face - from.Y) * step.Y;
            return Math.Clamp(along, 0f, limit);
        }
        return limit;
    }

    public static Cell CellOf(Vector2 p) => new((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));

    private void Raise(Cell cell, float b)
    {
        var i = IndexOf(cell);
        if (i >= 0 && b > light[i]) light[i] = b;
    }

    // A wall is lit on the face that looks at the light, so its nearest point is what the light must reach.
    private Vector2 TargetPoint(Vector2 from, Cell cell)
    {
        var centre = new Vector2(cell.X + 0.5f, cell.Y + 0.5f);
        if (!isWall(cell)) return centre;
        const float inside = 0.05f;
        return new Vector2(
            Math.Clamp(from.X, cell.X + inside, cell.X + 1 - inside),
            Math.Clamp(from.Y, cell.Y + inside, cell.Y + 1 - inside));
    }

    private int IndexOf(Cell cell)
    {
        if (cell.X < Bounds.XMin || cell.X >= Bounds.XMax || cell.Y < Bounds.YMin || cell.Y >= Bounds.YMax) return -1;
        return (cell.X - Bounds.XMin) + (cell.Y - Bounds.YMin) * width;
    }
}
