using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Tilemaps;

/// <summary>
/// A tile map's content as its file gives it: which sprite lies on which cell, and the area the
/// character grid covers (the map's cell bounds, empty cells included). Shared and immutable.
/// </summary>
public sealed class TileLayout
{
    internal TileLayout(string name, string file, CellBounds bounds, IReadOnlyDictionary<Cell, Sprite> tiles)
    {
        Name = name;
        File = file;
        Bounds = bounds;
        Tiles = tiles;
    }

    /// <summary>The file name without ".tilemap.yaml".</summary>
    public string Name { get; }

    public string File { get; }

    /// <summary>The grid's area: the bottom-left cell is the file's origin.</summary>
    public CellBounds Bounds { get; }

    public IReadOnlyDictionary<Cell, Sprite> Tiles { get; }

    public override string ToString() => Name;
}
