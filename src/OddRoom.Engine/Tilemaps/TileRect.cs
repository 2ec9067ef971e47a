using System.Numerics;

namespace OddRoom.Engine.Tilemaps;

/// <summary>A rectangle of filled cells, in the tile map's own space (centre and size), for one box collider.</summary>
public readonly record struct TileRect(Vector2 Center, Vector2 Size, CellBounds Cells);
