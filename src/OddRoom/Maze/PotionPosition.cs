using System.Numerics;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Maze;

/// <summary>Where one potion lies (z always 0), and the random draw of the cells potions lie on.</summary>
public sealed class PotionPosition
{
    public PotionPosition(float x, float y) => vector = new Vector3(x, y, 0f);

    public Vector3 vector { get; }

    public static PotionPosition GetPotionPosition(Vector3 vector) => new(vector.X, vector.Y);

    /// <summary>A uniform cell of the bounds: x and y from the minimum (included) to the maximum (excluded), z 0.</summary>
    public static Cell RandomCell(CellBounds bounds, Random random) =>
        new(random.Next(bounds.XMin, bounds.XMax), random.Next(bounds.YMin, bounds.YMax), 0);

    /// <summary>
    /// Draws distinct positions on empty cells: a random cell of the bounds, drawn again while it
    /// holds a tile or its centre is taken already. No more positions are asked for than there
    /// are empty cells, so the draw always ends; the list may therefore be shorter than asked.
    /// </summary>
    public static List<PotionPosition> Draw(CellBounds bounds, Func<Cell, bool> isEmpty, Func<Cell, Vector3> centreOf, int count, Random random)
    {
        var empty = 0;
        for (var y = bounds.YMin; y < bounds.YMax; y++)
        for (var x = bounds.XMin; x < bounds.XMax; x++)
            if (isEmpty(new Cell(x, y, 0))) empty++;
        count = Math.Clamp(count, 0, empty);

        var positions = new List<PotionPosition>(count);
        while (positions.Count < count)
        {
            var cell = RandomCell(bounds, random);
            if (!isEmpty(cell)) continue;
            var position = GetPotionPosition(centreOf(cell));
            if (positions.Exists(p => p.vector == position.vector)) continue;
            positions.Add(position);
        }
        return positions;
    }
}
