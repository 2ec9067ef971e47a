using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Tilemaps;

/// <summary>
/// A grid of tiles on its object. Cell (x, y) has its corner at x × cell width, y × cell height
/// in the object's space (so, unrotated and unscaled, at object position + cell × cell size);
/// a tile's picture sits at the corner plus <see cref="TileAnchor"/> × cell size. The tiles are
/// drawn as child objects with sprite renderers under a child named "Tiles".
/// </summary>
public sealed class Tilemap : Component
{
    public const string TilesChildName = "Tiles";
    public const string CollidersChildName = "Colliders";

    private readonly Dictionary<Cell, Sprite> _tiles = new();
    private readonly Dictionary<Cell, SceneObject> _tileObjects = new();
    private CellBounds _bounds;
    private TileLayout? _layout;
    private SceneObject? _tilesRoot;

    /// <summary>The file content the map starts from (<c>layout: Maze</c>); setting it replaces every tile.</summary>
    public TileLayout? Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            _tiles.Clear();
            _bounds = default;
            if (value is not null)
            {
                foreach (var (cell, sprite) in value.Tiles) _tiles[cell] = sprite;
                _bounds = value.Bounds;
            }
            if (IsCreated && !IsDestroyed) RebuildTileObjects();
        }
    }

    /// <summary>Size of one cell in the object's units.</summary>
    public Vector2 CellSize { get; set; } = Vector2.One;

    /// <summary>Where in its cell a tile sits, as a fraction of the cell: the centre by default.</summary>
    public Vector3 TileAnchor { get; set; } = new(0.5f, 0.5f, 0f);

    /// <summary>Sorting order of the tile sprites.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// When 0 to 31: on creation the filled cells get 2D box colliders on this layer (see
    /// <see cref="CreateColliderObjects"/>). -1 (the default) makes none.
    /// </summary>
    public int ColliderLayer { get; set; } = -1;

    /// <summary>The cells the map covers: the layout's grid, grown by tiles set outside it.</summary>
    public CellBounds CellBounds => _bounds;

    /// <summary>How many cells hold a tile.</summary>
    public int TileCount => _tiles.Count;

    /// <summary>Every cell that holds a tile.</summary>
    public IEnumerable<Cell> FilledCells => _tiles.Keys;

    public bool HasTile(Cell cell) => _tiles.ContainsKey(cell);

    /// <summary>The sprite on a cell, or null for an empty one.</summary>
    public Sprite? GetTile(Cell cell) => _tiles.GetValueOrDefault(cell);

    /// <summary>Puts a tile on a cell (null empties it); the bounds grow to hold it.</summary>
    public void SetTile(Cell cell, Sprite? sprite)
    {
        if (sprite is null)
        {
            _tiles.Remove(cell);
        }
        else
        {
            _tiles[cell] = sprite;
            _bounds = _bounds.Including(cell);
        }
        if (_tilesRoot is not null) RefreshTileObject(cell);
    }

    /// <summary>The cell's corner in the world.</summary>
    public Vector3 CellToWorld(Cell cell) => Object.TransformPoint(CellToLocal(cell));

    /// <summary>The cell's anchor point (its centre by default) in the world.</summary>
    public Vector3 GetCellCenterWorld(Cell cell) => Object.TransformPoint(CellToLocal(cell) + AnchorOffset);

    /// <summary>The cell holding a world point (z = 0).</summary>
    public Cell WorldToCell(Vector3 world)
    {
        var local = Object.InverseTransformPoint(world);
        return new Cell((int)MathF.Floor(local.X / CellSize.X), (int)MathF.Floor(local.Y / CellSize.Y));
    }

    /// <summary>
    /// The filled cells as few rectangles as a simple sweep finds (runs along rows, joined with the
    /// same run in the rows above), in the object's space; one box collider each blocks them all.
    /// </summary>
    public List<TileRect> GetColliderRects()
    {
        var result = new List<TileRect>();
        if (_tiles.Count == 0) return result;
        // Runs of filled cells per row: (y, xStart, xEnd exclusive).
        var runs = new List<(int Y, int X0, int X1)>();
        foreach (var y in _tiles.Keys.Where(c => c.Z == 0).Select(c => c.Y).Distinct().Order())
        {
            var xs = _tiles.Keys.Where(c => c.Z == 0 && c.Y == y).Select(c => c.X).Order().ToList();
            var start = xs[0];
            for (var i = 1; i <= xs.Count; i++)
            {
                if (i < xs.Count && xs[i] == xs[i - 1] + 1) continue;
                runs.Add((y, start, xs[i - 1] + 1));
                if (i < xs.Count) start = xs[i];
            }
        }
        // Join each run with identical runs directly above it.
        var used = new HashSet<(int, int, int)>();
        var set = runs.ToHashSet();
        foreach (var run in runs)
        {
            if (used.Contains(run)) continue;
            var top = run.Y + 1;
            while (set.Contains((top, run.X0, run.X1)) && !used.Contains((top, run.X0, run.X1)))
            {
                used.Add((top, run.X0, run.X1));
                top++;
            }
            used.Add(run);
            var cells = new CellBounds(new Cell(run.X0, run.Y), new Cell(run.X1, top, 1));
            var min = new Vector2(run.X0 * CellSize.X, run.Y * CellSize.Y);
            var max = new Vector2(run.X1 * CellSize.X, top * CellSize.Y);
            result.Add(new TileRect((min + max) / 2f, max - min, cells));
        }
        return result;
    }

    /// <summary>
    /// Makes one child object per collider rectangle under a child named "Colliders", on
    /// <paramref name="layer"/>, centred on its rectangle, and lets <paramref name="attach"/> put a
    /// box collider of the given size on it. Earlier collider objects are removed first.
    /// </summary>
    public IReadOnlyList<SceneObject> CreateColliderObjects(int layer, Action<SceneObject, Vector2> attach)
    {
        ArgumentNullException.ThrowIfNull(attach);
        if (Object.Find(CollidersChildName) is { } old) Runtime.Destroy(old);
        var root = Runtime.CreateObject(CollidersChildName, Object);
        root.Layer = layer;
        var made = new List<SceneObject>();
        foreach (var rect in GetColliderRects())
        {
            var o = Runtime.CreateObject($"Wall {rect.Cells.XMin},{rect.Cells.YMin}", root);
            o.Layer = layer;
            o.LocalPosition = new Vector3(rect.Center, 0f);
            attach(o, rect.Size);
            made.Add(o);
        }
        return made;
    }

    protected override void OnCreate()
    {
        RebuildTileObjects();
        if (ColliderLayer < 0) return;
        if (ColliderLayer > 31)
        {
            Runtime.Log.Error($"{Describe()}: collider layer {ColliderLayer} is not a layer (0 to 31); no colliders made");
            return;
        }
        CreateColliderObjects(ColliderLayer, static (o, size) => o.AddComponent<Physics.BoxCollider2D>().Size = size);
    }

    private Vector3 CellToLocal(Cell cell) => new(cell.X * CellSize.X, cell.Y * CellSize.Y, 0f);

    private Vector3 AnchorOffset => new(TileAnchor.X * CellSize.X, TileAnchor.Y * CellSize.Y, TileAnchor.Z);

    private void RebuildTileObjects()
    {
        if (Object.IsPrototype) return;
        if (_tilesRoot is not null) Runtime.Destroy(_tilesRoot);
        _tileObjects.Clear();
        _tilesRoot = Runtime.CreateObject(TilesChildName, Object);
        foreach (var cell in _tiles.Keys) RefreshTileObject(cell);
    }

    private void RefreshTileObject(Cell cell)
    {
        var sprite = _tiles.GetValueOrDefault(cell);
        if (_tileObjects.TryGetValue(cell, out var existing))
        {
            if (sprite is null)
            {
                Runtime.Destroy(existing);
                _tileObjects.Remove(cell);
            }
            else
            {
                existing.GetComponent<SpriteRenderer>()!.Sprite = sprite;
            }
            return;
        }
        if (sprite is null) return;
        var o = Runtime.CreateObject($"{cell.X},{cell.Y}", _tilesRoot);
        o.LocalPosition = CellToLocal(cell) + AnchorOffset;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = SortingOrder;
        _tileObjects[cell] = o;
    }
}
