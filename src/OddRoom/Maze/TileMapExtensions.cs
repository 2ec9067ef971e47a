using System.Numerics;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Maze;

/// <summary>The two questions the potion draw asks a tile map.</summary>
public static class TileMapExtensions
{
    /// <summary>True when the cell holds no tile.</summary>
    public static bool CheckIfPositionIsEmpty(this Tilemap map, Cell cell) => !map.HasTile(cell);

    /// <summary>The cell's world position as the grid gives it plus the tile anchor, component by component: its centre for unit cells.</summary>
    public static Vector3 GetCenterWordPosition(this Tilemap map, Cell cell) => map.CellToWorld(cell) + map.TileAnchor;
}
