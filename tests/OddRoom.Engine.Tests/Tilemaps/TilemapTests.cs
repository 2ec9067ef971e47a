/*
 * Checks the tile map component from its layout file to its sprites and colliders. The constructor
 * only writes the Room layout and the Maze scene; Load then creates the host, loads the scene and
 * returns the map. Tests that need another layout, scene or template must write it before the host
 * is first used. Expected numbers come from the five by three Room, whose 15 cells hold 12 tiles,
 * with Maze placing the map at (10, 20).
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Engine.Tests.Tilemaps;

/// <summary>Stands in for a box collider: remembers the size it was given.</summary>
public sealed class BoxStandIn : Component
{
    /// <summary>
    /// Set by the callback handed to CreateColliderObjects and read back to pick out one wall by
    /// its size.
    /// </summary>
    public Vector2 Size { get; set; }
}

public sealed class TilemapTests : IDisposable
{
    // Five by three, bottom-left cell at (-2, -1):
    //   y =  1:  # # # # #
    //   y =  0:  # . . o #
    //   y = -1:  # # . # #
    private const string Room = """
        origin: [-2, -1]
        legend:
          "#": box
          "o": wide
        rows:
          - "#####"
          - "#..o#"
          - "##.##"
        """;

    private readonly TestWorld _world = new();

    /// <summary>
    /// Nothing is loaded here, so a test can still replace the layout file and see the load itself
    /// fail.
    /// </summary>
    public TilemapTests()
    {
        _world.File("Tilemaps/Room.tilemap.yaml", Room);
        _world.Scene("Maze", """
            objects:
              - name: Grid
                position: [10, 20, 0]
                components:
                  - type: Tilemap
                    layout: Room
            """);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Loads the scene anew and may throw DataException when the layout is bad, which is why one
    /// test passes this method itself as the action to check.
    /// </summary>
    private Tilemap Load()
    {
        Host.LoadScene("Maze");
        return Host.Get<Tilemap>("Grid");
    }

    [Fact]
    public void The_cell_bounds_cover_the_character_grid_with_an_exclusive_maximum()
    {
        var map = Load();

        Assert.Equal(new Cell(-2, -1, 0), map.CellBounds.Min);
        // The maximum is the minimum plus the size: -2 + 5 = 3 and -1 + 3 = 2. The last filled
        // column is therefore x = 2, and the depth of 1 makes z = 0 the only layer.
        Assert.Equal(new Cell(3, 2, 1), map.CellBounds.Max);
        Assert.Equal(new Cell(5, 3, 1), map.CellBounds.Size);
        Assert.Equal(15, map.CellBounds.AllCells().Count());
        // Five tiles in the top row, three in the middle one, where the "o" counts too, and four
        // in the bottom one.
        Assert.Equal(12, map.TileCount);
    }

    /// <summary>
    /// The column gives x and the row gives y, counted down from the top: the "o" is the fourth
    /// character of the middle row, so x = -2 + 3 = 1 and y = 0. The last two cases lie outside the
    /// grid and must read as empty instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-2, -1, true, "box")]
    [InlineData(0, -1, false, null)]
    [InlineData(-1, 0, false, null)]
    [InlineData(1, 0, true, "wide")]
    [InlineData(2, 1, true, "box")]
    [InlineData(3, 1, false, null)]
    [InlineData(-3, 0, false, null)]
    public void Each_cell_holds_the_tile_its_character_names(int x, int y, bool filled, string? sprite)
    {
        var map = Load();
        Assert.Equal(filled, map.HasTile(new Cell(x, y)));
        Assert.Equal(sprite, map.GetTile(new Cell(x, y))?.Name);
        // The layout fills only z = 0, so the same x and y one layer up is empty.
        Assert.False(map.HasTile(new Cell(x, y, 1)));
    }

    [Theory]
    [InlineData(0, 0, 10f, 20f)]
    [InlineData(-2, -1, 8f, 19f)]
    [InlineData(2, 1, 12f, 21f)]
    public void A_cell_sits_at_the_map_position_plus_the_cell_times_the_cell_size(int x, int y, float wx, float wy)
    {
        var map = Load();
        var cell = new Cell(x, y);

        Assert.Equal(new Vector3(wx, wy, 0f), map.CellToWorld(cell));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), map.TileAnchor);
        // What the maze's centre helper computes: cell position plus anchor.
        Assert.Equal(new Vector3(wx + 0.5f, wy + 0.5f, 0f), map.CellToWorld(cell) + map.TileAnchor);
        Assert.Equal(map.CellToWorld(cell) + map.TileAnchor, map.GetCellCenterWorld(cell));
        // The point lies off the cell's corner to show that the conversion rounds down, also below
        // zero. For cell (-2, -1) it is (8.9, 19.1), which is (-1.1, -0.9) from the map; cutting
        // off the fraction would give (-1, 0).
        Assert.Equal(cell, map.WorldToCell(new Vector3(wx + 0.9f, wy + 0.1f, 0f)));
    }

    /// <summary>
    /// The cell size scales both the cell and the anchor. The corner is 10 - 2 × 2 = 6 and 20 - 1 ×
    /// 0.5 = 19.5; the centre adds half a cell, 1 and 0.25, not the bare anchor of 0.5.
    /// </summary>
    [Fact]
    public void A_larger_cell_size_spreads_the_cells()
    {
        var map = Load();
        map.CellSize = new Vector2(2f, 0.5f);
        Assert.Equal(new Vector3(6f, 19.5f, 0f), map.CellToWorld(new Cell(-2, -1)));
        Assert.Equal(new Vector3(7f, 19.75f, 0f), map.GetCellCenterWorld(new Cell(-2, -1)));
    }

    [Fact]
    public void Tiles_are_drawn_as_child_sprites_centred_in_their_cells()
    {
        Load();
        // The sprites are read from the last rendered frame, so one frame has to run after
        // loading.
        Host.Step();

        var draws = Host.Renderer.LastFrame!.Sprites;
        Assert.Equal(12, draws.Count);
        // The "o" cell (1, 0) has its centre at 10 + 1.5 and 20 + 0.5. The position in the next
        // check is the centre of the empty cell (0, -1).
        Assert.Contains(draws, d => d.Sprite.Name == "wide" && d.Transform.Translation == new Vector3(11.5f, 20.5f, 0f));
        Assert.DoesNotContain(draws, d => d.Transform.Translation == new Vector3(10.5f, 19.5f, 0f));
    }

    [Fact]
    public void Setting_a_tile_outside_the_grid_grows_the_bounds_and_emptying_one_removes_its_sprite()
    {
        var map = Load();
        map.SetTile(new Cell(5, -3), Host.Runtime.Sprites.Get("box"));
        map.SetTile(new Cell(-2, -1), null);
        Host.Step();

        Assert.Equal(new Cell(-2, -3, 0), map.CellBounds.Min);
        Assert.Equal(new Cell(6, 2, 1), map.CellBounds.Max);
        Assert.False(map.HasTile(new Cell(-2, -1)));
        var draws = Host.Renderer.LastFrame!.Sprites;
        // Still twelve: one tile was added at (5, -3) and one taken away at (-2, -1).
        Assert.Equal(12, draws.Count);
        Assert.Contains(draws, d => d.Transform.Translation == new Vector3(15.5f, 17.5f, 0f));
    }

    [Fact]
    public void The_collider_rectangles_cover_every_filled_cell_once_and_no_empty_cell()
    {
        var map = Load();
        var rects = map.GetColliderRects();

        var covered = rects.SelectMany(r => r.Cells.AllCells()).ToList();
        // No cell may appear in two rectangles. Together with the next check, which compares the
        // cells with the filled ones, this makes the rectangles an exact partition of the tiles.
        Assert.Equal(covered.Count, covered.Distinct().Count());
        Assert.Equal(map.FilledCells.OrderBy(c => (c.X, c.Y)), covered.OrderBy(c => (c.X, c.Y)));
        // Fewer rectangles than tiles means that neighbouring cells really were merged; one
        // rectangle per tile would pass the other checks.
        Assert.True(rects.Count < map.TileCount);
        foreach (var r in rects)
        {
            Assert.Equal(new Vector2(r.Cells.Size.X, r.Cells.Size.Y), r.Size);
            // The centre is relative to the map: the top wall gives -2 + 5 / 2 = 0.5 and 1 + 1 / 2
            // = 1.5, without the map's (10, 20).
            Assert.Equal(new Vector2(r.Cells.XMin + r.Cells.Size.X / 2f, r.Cells.YMin + r.Cells.Size.Y / 2f), r.Center);
        }
    }

    [Fact]
    public void Collider_objects_are_made_on_the_given_layer_at_the_rectangles()
    {
        var map = Load();
        var made = map.CreateColliderObjects(6, (o, size) => o.AddComponent<BoxStandIn>().Size = size);

        Assert.Equal(map.GetColliderRects().Count, made.Count);
        Assert.All(made, o => Assert.Equal(6, o.Layer));
        Assert.All(made, o => Assert.Equal("Grid/Colliders", o.Parent!.Path));
        // The top wall, a full row of five from x = -2.
        var top = made.Single(o => o.GetComponent<BoxStandIn>()!.Size == new Vector2(5, 1));
        // The map's position is added here: (10, 20) plus the rectangle's centre (0.5, 1.5).
        Assert.Equal(new Vector3(10.5f, 21.5f, 0f), top.Position);
    }

    [Fact]
    public void A_map_with_a_collider_layer_gets_wall_colliders_that_physics_queries_see()
    {
        _world.Scene("Walls", """
            objects:
              - name: Grid
                components:
                  - type: Tilemap
                    layout: Room
                    colliderLayer: 8
            """);
        Host.LoadScene("Walls");
        var map = Host.Get<Tilemap>("Grid");

        var boxes = Host.Find("Grid/Colliders").Children.Select(c => c.GetComponent<OddRoom.Engine.Physics.BoxCollider2D>()!).ToList();
        Assert.Equal(map.GetColliderRects().Count, boxes.Count);
        // Cells are one unit square, so the summed area of the boxes equals the number of tiles.
        Assert.Equal(map.TileCount, boxes.Sum(b => b.Size.X * b.Size.Y));
        Assert.All(boxes, b => Assert.Equal(8, b.Object.Layer));

        // The lowest corner cell holds a "#", so its centre lies inside a wall, and a circle of
        // radius 0.2 stays within that cell.
        var wall = map.GetCellCenterWorld(map.CellBounds.Min);
        var mask = OddRoom.Engine.Physics.LayerMask.Of(8);
        Assert.NotNull(Host.Runtime.Physics.OverlapCircle(new Vector2(wall.X, wall.Y), 0.2f, mask));
        // The same circle with a mask for another layer finds nothing, so the hit above depended
        // on the collider's layer.
        Assert.Null(Host.Runtime.Physics.OverlapCircle(new Vector2(wall.X, wall.Y), 0.2f, OddRoom.Engine.Physics.LayerMask.Of(9)));
    }

    public static TheoryData<string, int, string> BadLayouts => new()
    {
        { "legend: {'#': box}\nrows:\n  - '###'\n  - '#x#'", 4, "'x' in row 2 is not in the legend" },
        { "legend: {'#': box}\nrows:\n  - '###'\n  - '##'", 4, "row 2 has 2 cells, the first has 3" },
        { "legend:\n  '#': stone\nrows: ['#']", 2, "unknown sprite stone" },
        { "legend:\n  '##': box\nrows: ['#']", 2, "one character" },
        { "legend:\n  '.': box\nrows: ['.']", 2, "mark empty cells" },
        { "origin: [0.5, 1]\nlegend: {}\nrows: ['.']", 1, "'0.5' is not a whole number" },
        { "legend: {}\nrows: []", 2, "at least one row" },
        { "legend: {}\nrows: ['.']\ncolumns: 3", 3, "unknown tile map key columns" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_bad_layout_fails_the_scene_load_naming_its_file_and_line(string text, int line, string problem)
    {
        _world.File("Tilemaps/Room.tilemap.yaml", text);

        var ex = Assert.Throws<DataException>(Load);

        // The file is reported relative to the content under "assets/", not by its path in the
        // temporary folder.
        Assert.Equal("assets/Tilemaps/Room.tilemap.yaml", ex.File);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_copy_gets_tiles_of_its_own()
    {
        _world.Template("Patch", "name: Patch\ncomponents: [{type: Tilemap, layout: Room}]");
        var host = Host;
        var template = host.Runtime.Templates.Get("Patch");
        var a = host.Runtime.Instantiate(template);
        var b = host.Runtime.Instantiate(template);
        // Cell (0, 0) is empty in the layout, so a tile seen there in the second copy could only
        // come from state shared with the first. The count of child sprites checks the same for
        // the drawn objects.
        a.GetComponent<Tilemap>()!.SetTile(new Cell(0, 0), host.Runtime.Sprites.Get("box"));

        Assert.True(a.GetComponent<Tilemap>()!.HasTile(new Cell(0, 0)));
        Assert.False(b.GetComponent<Tilemap>()!.HasTile(new Cell(0, 0)));
        Assert.Equal(12, b.Find("Tiles")!.Children.Count);
    }
}
