namespace OddRoom.Engine.Tilemaps;

/// <summary>An integer cell of a grid; tile maps use z = 0.</summary>
public readonly record struct Cell(int X, int Y, int Z = 0)
{
    public static Cell operator +(Cell a, Cell b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
