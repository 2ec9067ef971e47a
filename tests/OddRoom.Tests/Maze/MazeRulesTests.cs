/*
 * Checks the maze's rules by calling them directly, with no game, scene or files. Walls are given
 * as small functions over text maps, so every expected number can be worked out by hand. The first
 * tests cover movement and the flashlight's angle, the next the potion draw and the ids and saved
 * model of the fires, and the last how glows and beams spread and stop at walls.
 */
using System.Numerics;
using OddRoom.Engine.Tilemaps;
using OddRoom.Maze;
using static OddRoom.Maze.MazeLightsModel;

namespace OddRoom.Tests.Maze;

/// <summary>The maze's rules on plain values: steps, the flashlight's turn, the potion draw, fire ids, the light model and how light falls.</summary>
public sealed class MazeRulesTests
{
    /// <summary>
    /// The stronger axis is found by size without sign, and the result has length 1 whatever the
    /// input's: (-0.2, -0.9) gives (0, -1).
    /// </summary>
    public static TheoryData<float, float, float, float> Directions => new()
    {
        { 1, 0, 1, 0 },
        { -1, 0, -1, 0 },
        { 0, 1, 0, 1 },
        { 0, -1, 0, -1 },
        { 0.6f, 0.2f, 1, 0 },
        { -0.2f, -0.9f, 0, -1 },
        // A tie, also both arrows of two axes held: no step.
        { 1, 1, 0, 0 },
        { -1, 1, 0, 0 },
        { 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_input_becomes_a_unit_step_along_its_stronger_axis_or_none(float x, float y, float dx, float dy) =>
        Assert.Equal(new Vector2(dx, dy), MazeSteps.VectorToDirectionalVector(new Vector2(x, y)));

    /// <summary>
    /// Degrees counted anticlockwise from up, so left is 90 and right is -90. Null, not 0, stands
    /// for no direction, because 0 already means up.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -90f)]
    [InlineData(-1, 0, 90f)]
    [InlineData(0, 1, 0f)]
    [InlineData(0, -1, 180f)]
    [InlineData(0, 0, null)]
    public void The_flashlight_turns_to_the_step_and_hides_without_one(float x, float y, float? angle) =>
        Assert.Equal(angle, MazeSteps.FlashlightAngle(new Vector2(x, y)));

    [Theory]
    // From (1.5, 9.5), the start: a wall above, a corridor to the right.
    [InlineData(1, 0, 2.5f, 9.5f, true)]
    [InlineData(0, 1, 1.5f, 9.5f, false)]
    [InlineData(0, 0, 1.5f, 9.5f, false)]
    public void A_step_moves_the_marker_one_cell_unless_that_cell_is_walled(float dx, float dy, float x, float y, bool moving)
    {
        // Only points above y 10 are walled: the step up would end at (1.5, 10.5) and is refused,
        // the step right at (2.5, 9.5) is not.
        static bool Walled(Vector2 p) => p.Y > 10f;
        // A refused step and no step give the same result: the old position and false.
        var (next, isMoving) = MazeSteps.Step(new Vector2(1.5f, 9.5f), new Vector2(dx, dy), Walled);
        Assert.Equal((new Vector2(x, y), moving), (next, isMoving));
    }

    // A small map: cells x 0..4, y 0..2; walls where '#'.
    private static readonly string[] Small = ["#####", "#..##", "#####"];

    /// <summary>
    /// Anything outside the map counts as wall, and that is tested first, so the text is never
    /// indexed out of range. Rows are written from the top, hence 2 - y. The free cells are (1, 1)
    /// and (2, 1).
    /// </summary>
    private static bool Wall(Cell c) => c.X < 0 || c.Y < 0 || c.X > 4 || c.Y > 2 || Small[2 - c.Y][c.X] == '#';

    /// <summary>
    /// The upper corner is left out, so 5 and 3 cover x 0..4 and y 0..2, and 1 gives a single layer
    /// in z.
    /// </summary>
    private static readonly CellBounds SmallBounds = new(new Cell(0, 0), new Cell(5, 3, 1));

    private static Vector3 CentreOf(Cell c) => new(c.X + 0.5f, c.Y + 0.5f, 0);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    // More than there are free cells: as many as there are, and the draw ends.
    [InlineData(3, 2)]
    [InlineData(40, 2)]
    public void Potions_lie_on_distinct_free_cells_and_never_more_than_there_are(int asked, int placed)
    {
        // Twenty fixed seeds try many orders of drawing, yet a failure can be repeated.
        for (var seed = 0; seed < 20; seed++)
        {
            var positions = PotionPosition.Draw(SmallBounds, c => !Wall(c), CentreOf, asked, new Random(seed));
            Assert.Equal(placed, positions.Count);
            Assert.Equal(placed, positions.Select(p => p.vector).Distinct().Count());
            // Rounding down turns a cell's centre back into the cell, also for the check against
            // the map.
            Assert.All(positions, p => Assert.False(Wall(new Cell((int)MathF.Floor(p.vector.X), (int)MathF.Floor(p.vector.Y)))));
            Assert.All(positions, p => Assert.Equal(0f, p.vector.Z));
        }
    }

    [Fact]
    public void As_many_potions_as_free_cells_put_one_on_every_free_cell()
    {
        var positions = PotionPosition.Draw(SmallBounds, c => !Wall(c), CentreOf, 2, new Random(3));
        // The draw's order is random, so the result is sorted by x, which is enough as both free
        // cells share a row.
        Assert.Equal([new Vector3(1.5f, 1.5f, 0), new Vector3(2.5f, 1.5f, 0)], positions.Select(p => p.vector).Order(Comparer<Vector3>.Create((a, b) => a.X.CompareTo(b.X))));
    }

    [Fact]
    public void A_random_cell_lies_inside_the_bounds_with_the_maximum_left_out()
    {
        var random = new Random(11);
        var seen = new HashSet<Cell>();
        // With 15 cells, 2000 draws leave practically no chance of missing one. Comparing whole
        // sets then shows both that every cell can come up and that none outside the bounds does.
        for (var i = 0; i < 2000; i++) seen.Add(PotionPosition.RandomCell(SmallBounds, random));
        Assert.Equal(SmallBounds.AllCells().ToHashSet(), seen);
    }

    /// <summary>
    /// Ids are compared as text, so equal places must be written alike. In the last row -0.04
    /// rounds to zero and must lose its minus sign, 0.26 becomes 0.3, and 720 degrees is two full
    /// turns, so 0.0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string> FireIds => new()
    {
        { new Vector3(2.5f, -3.5f, 0), Vector3.Zero, "(2.5, -3.5, 0.0)_(0.0, 0.0, 0.0)" },
        { new Vector3(13.5f, 9.5f, 0), Vector3.Zero, "(13.5, 9.5, 0.0)_(0.0, 0.0, 0.0)" },
        // Angles are counted from 0 to 360; a negative zero is a zero.
        { new Vector3(1.5f, 1.5f, -0f), new Vector3(0, 0, -90), "(1.5, 1.5, 0.0)_(0.0, 0.0, 270.0)" },
        { new Vector3(-0.04f, 0.26f, 0), new Vector3(0, 0, 720), "(0.0, 0.3, 0.0)_(0.0, 0.0, 0.0)" },
    };

    [Theory]
    [MemberData(nameof(FireIds))]
    public void A_fire_is_known_by_its_place_and_turn_with_one_decimal_and_a_point(Vector3 position, Vector3 euler, string id)
    {
        // Put back in the finally block even when the check fails, since later tests may run on
        // the same thread.
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A comma-decimal culture changes nothing.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(id, FireController.LightId(position, euler));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_light_model_finds_by_exact_id_and_keeps_one_entry_per_light_object()
    {
        // A null list is accepted and read as empty.
        var model = new MazeLightsModel(null);
        Assert.Empty(model.lights);
        Assert.Null(model.GetLight("a"));

        var a = new MazeLight("a", true);
        model.UpsertLight(a);
        // The same object a second time must not add a second entry.
        model.UpsertLight(a);
        Assert.Same(a, Assert.Single(model.lights));
        Assert.Same(a, model.GetLight("a"));
        // Upper and lower case count as different ids.
        Assert.Null(model.GetLight("A"));

        // A missing list reads as empty and is made on the next upsert.
        model.lights = null!;
        Assert.Null(model.GetLight("a"));
        model.UpsertLight(new MazeLight("b", false));
        Assert.Equal("b", Assert.Single(model.lights).id);
    }

    /// <summary>
    /// Null means the model is usable; otherwise the text names the problem.
    /// </summary>
    [Theory]
    [InlineData("", "a maze light has no id")]
    [InlineData("(1.5, 1.5, 0.0)_(0.0, 0.0, 0.0)", null)]
    public void A_read_light_model_is_usable_only_when_every_light_has_an_id(string id, string? problem) =>
        Assert.Equal(problem, ProblemOf(new MazeLightsModel([new MazeLight(id, true)])));

    // A corridor with a wall across it:   y 2  #######
    //                                     y 1  #..#..#
    //                                     y 0  #######
    private static readonly string[] Corridor = ["#######", "#..#..#", "#######"];

    /// <summary>
    /// The wall across is (3, 1), with cells 1 and 2 free on its left and 4 and 5 on its right.
    /// Outside the map is wall, as in the small map.
    /// </summary>
    private static bool CorridorWall(Cell c) => c.X < 0 || c.Y < 0 || c.X > 6 || c.Y > 2 || Corridor[2 - c.Y][c.X] == '#';

    private static MazeLightMap CorridorMap() => new(new CellBounds(new Cell(0, 0), new Cell(7, 3, 1)), CorridorWall);

    [Fact]
    public void A_glow_lights_its_side_of_a_wall_and_the_wall_s_face_but_nothing_behind_it()
    {
        var map = CorridorMap();
        map.Begin();
        // Placed at the centre of (1, 1). Cells (4, 1) and (5, 1) lie straight ahead in the same
        // row, so only the wall between can make them exactly 0.
        map.AddGlow(new Vector2(1.5f, 1.5f), 1.5f, 6f, 1f);
        Assert.Equal(1f, map.BrightnessAt(new Cell(1, 1)));
        Assert.True(map.BrightnessAt(new Cell(2, 1)) > 0.9f);
        Assert.True(map.BrightnessAt(new Cell(3, 1)) > 0.5f, "the wall's face towards the glow is lit");
        Assert.Equal(0f, map.BrightnessAt(new Cell(4, 1)));
        Assert.Equal(0f, map.BrightnessAt(new Cell(5, 1)));
    }

    [Fact]
    public void A_beam_runs_along_the_corridor_to_the_first_wall_and_stops_there()
    {
        var map = CorridorMap();
        map.Begin();
        // Starts in (4, 1) and points left. The wall at (3, 1) is lit, the cells beyond it are
        // not, and neither is (5, 1), which lies behind the start.
        map.AddBeam(new Vector2(4.5f, 1.5f), -Vector2.UnitX, 6, 1f, 0.1f);
        Assert.True(map.BrightnessAt(new Cell(3, 1)) > 0f, "the wall it meets");
        Assert.Equal(0f, map.BrightnessAt(new Cell(2, 1)));
        Assert.Equal(0f, map.BrightnessAt(new Cell(1, 1)));
        Assert.Equal(0f, map.BrightnessAt(new Cell(5, 1)));
    }

    [Fact]
    public void Cells_once_well_lit_stay_dimly_remembered()
    {
        var map = CorridorMap();
        map.Begin();
        map.AddGlow(new Vector2(1.5f, 1.5f), 1f, 2f, 1f);
        // Must come after the light is added and before the next Begin, which clears it. Cells
        // with a brightness of at least 0.5 then keep 0.3, while (5, 1), never lit, stays at 0.
        map.Remember(0.5f, 0.3f);
        map.Begin();
        Assert.Equal(0.3f, map.BrightnessAt(new Cell(1, 1)));
        Assert.Equal(0f, map.BrightnessAt(new Cell(5, 1)));
    }

    /// <summary>
    /// The distance runs to the wall's near face, not its centre. From x 1.5 to the right the wall
    /// (3, 1) begins at x 3, which gives 1.5; from 2.2 it gives 0.8. To the left of 4.5 the same
    /// wall ends at x 4, which gives 0.5. No direction gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1, 0, 0.5f)]
    [InlineData(1.5f, 1, 0, 1.5f)]
    [InlineData(2.2f, 1, 0, 0.8f)]
    [InlineData(4.5f, 1, 0, 1.5f)]
    [InlineData(4.5f, -1, 0, 0.5f)]
    [InlineData(1.5f, 0, 1, 0.5f)]
    [InlineData(1.5f, 0, 0, 0f)]
    public void The_beam_reaches_as_far_as_the_face_of_the_first_wall_ahead(float x, float dx, float dy, float reach) =>
        Assert.Equal(reach, MazeLightMap.FreeDistance(new Vector2(x, 1.5f), new Vector2(dx, dy), CorridorWall, 4f), 3);
}
