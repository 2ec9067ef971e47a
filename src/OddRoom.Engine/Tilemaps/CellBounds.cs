namespace OddRoom.Engine.Tilemaps;

/// <summary>A box of cells: <see cref="Min"/> inclusive, <see cref="Max"/> exclusive, on every axis.</summary>
public readonly record struct CellBounds(Cell Min, Cell Max)
{
    public int XMin => Min.X;

    public int YMin => Min.Y;

    /// <summary>One past the last column.</summary>
    public int XMax => Max.X;

    /// <summary>One past the last row.</summary>
    public int YMax => Max.Y;

    public Cell Size => new(Max.X - Min.X, Max.Y - Min.Y, Max.Z - Min.Z);

    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y || Max.Z <= Min.Z;

    public bool Contains(Cell c) =>
        c.X >= Min.X && c.X < Max.X && c.Y >= Min.Y && c.Y < Max.Y && c.Z >= Min.Z && c.Z < Max.Z;

    /// <summary>Every cell inside, row by row from the bottom.</summary>
    public IEnumerable<Cell> AllCells()
    {
        for (var z = Min.Z; z < Max.Z; z++)
        for (var y = Min.Y; y < Max.Y; y++)
        for (var x = Min.X; x < Max.X; x++)
            yield return new Cell(x, y, z);
    }

    /// <summary>These bounds grown to hold <paramref name="c"/>.</summary>
    public CellBounds Including(Cell c) => IsEmpty
        ? new CellBounds(c, new Cell(c.X + 1, c.Y + 1, c.Z + 1))
        : new CellBounds(
            new Cell(Math.Min(Min.X, c.X), Math.Min(Min.Y, c.Y), Math.Min(Min.Z, c.Z)),
            new Cell(Math.Max(Max.X, c.X + 1), Math.Max(Max.Y, c.Y + 1), Math.Max(Max.Z, c.Z + 1)));
}
