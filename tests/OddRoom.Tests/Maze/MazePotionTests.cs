/*
 * Checks the maze's potions in a running game: where the generator scatters them, what each kind
 * does to the avatar's pace or the camera, and how the controls and background hold up under a
 * wide view. Every test starts in the maze, entered by the constructor. Tests of a single potion
 * first clear the random ones and then lay their own beside the avatar, so that nothing else
 * changes the pace or the timing. Durations are checked from both sides, just before and just
 * after the effect should end.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tilemaps;
using OddRoom.Maze;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Maze;

/// <summary>The potions: where they lie on each visit, what each does for five seconds, and the view's pieces that must not shrink with a wide view.</summary>
public sealed class MazePotionTests : IDisposable
{
    private readonly RealGame _game = new();

    public MazePotionTests() => _game.EnterThroughTheChest();

    public void Dispose() => _game.Dispose();

    private Tilemap Walls => _game.Host.Get<Tilemap>("maze_walls");

    [Fact]
    public void Each_visit_scatters_eight_potions_on_free_corridor_cells_apart_from_the_start_the_key_and_the_fires()
    {
        // The cells no potion may take: the start, the key and the three fires.
        var kept = new[] { new Cell(1, 9), new Cell(13, 1), new Cell(13, 9), new Cell(3, 5), new Cell(1, 1) };
        // The draw is random, so several visits are checked; each pass ends by leaving and
        // entering again, which scatters a new set.
        for (var visit = 0; visit < 4; visit++)
        {
            var potions = _game.Potions().ToList();
            Assert.Equal(8, potions.Count);
            // Sorted by tag, because neither the scene's order nor the grouping follows a fixed
            // order of kinds.
            Assert.Equal([("SlowDownPotion", 3), ("SpeedUpPotion", 3), ("ZoomPotion", 2)],
                potions.GroupBy(p => p.Tag).Select(g => (g.Key, g.Count())).OrderBy(g => g.Key, StringComparer.Ordinal));
            var cells = potions.Select(p => Walls.WorldToCell(p.Position)).ToList();
            Assert.Equal(8, cells.Distinct().Count());
            // Having no wall tile is not enough: a cell outside the map has none either, so the
            // bounds are checked too.
            Assert.All(cells, c => Assert.True(Walls.CellBounds.Contains(c) && !Walls.HasTile(c), $"{c} is not a corridor"));
            Assert.Empty(cells.Intersect(kept));
            Assert.All(potions, p => Assert.Equal(Walls.GetCellCenterWorld(Walls.WorldToCell(p.Position)), p.Position));

            _game.Host.Tap("maze_camera/room_controls/nav_down");
            _game.Settle();
            _game.TapChest();
            _game.Settle();
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_walls_map_holds_only_walls_so_its_empty_cells_are_the_corridors()
    {
        var grid = DesignGrid();
        var bounds = Walls.CellBounds;
        Assert.Equal((0, 0, 15, 11), (bounds.XMin, bounds.YMin, bounds.XMax, bounds.YMax));
        foreach (var cell in bounds.AllCells())
        {
            // The design lists its rows from the top while cell y counts from the bottom, so row =
            // 10 - y. The start cell (1, 9) is therefore grid[1][1].
            var designed = grid[10 - cell.Y][cell.X] == '#';
            Assert.Equal(designed, Walls.HasTile(cell));
            Assert.Equal(!designed, _game.Host.Get<Tilemap>("maze_floor").HasTile(cell));
            Assert.Equal(designed, _game.Host.Get<Tilemap>("maze_wall_shadows").HasTile(cell));
        }
        // Of 15 x 11 = 165 cells, 96 are walls and 69 corridor. A changed maze design changes this
        // count and the 64 used for the draw.
        Assert.Equal(69, bounds.AllCells().Count(c => !Walls.HasTile(c)));
    }

    /// <summary>
    /// The 69 corridor cells less the five kept free leave 64. Asking for 65 lies just past that
    /// limit, where a draw that retries until it finds a free cell would never finish.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(64, 64)]
    // More than the maze's free cells: every free cell once, and the draw ends.
    [InlineData(65, 64)]
    [InlineData(500, 64)]
    public void The_draw_on_the_real_maze_never_asks_for_more_than_its_64_free_cells(int asked, int placed)
    {
        var generator = _game.Host.Get<PotionGeneratorController>("potion_generator");
        var positions = generator.GeneratePositions(Walls, asked);
        Assert.Equal(placed, positions.Count);
        Assert.Equal(placed, positions.Select(p => p.vector).Distinct().Count());
    }

    private static List<string> DesignGrid() => Design.DesignFiles.Model.Maze.Grid;

    /// <summary>
    /// Both paces differ from the default 7.5 and from the 5 set in the test, so neither can pass
    /// by accident.
    /// </summary>
    public static TheoryData<string, float> SpeedPotions => new()
    {
        { "SlowDownPotion", 2f },
        { "SpeedUpPotion", 15f },
    };

    [Theory]
    [MemberData(nameof(SpeedPotions))]
    public void A_speed_potion_sets_the_pace_for_five_seconds_then_the_default_whatever_it_was_before(string template, float speed)
    {
        _game.ClearPotions();
        var potion = _game.LayPotion(template, 2, 9);
        var mover = _game.Mover();
        // Neither the default nor a potion's pace. If the effect restored the earlier pace, the
        // last check would find 5 instead of 7.5.
        mover.moveSpeed = 5f;
        _game.Host.Step();

        _game.PressArrow("right");
        _game.ReleaseArrow();
        // At 5 units a second a cell takes 12 frames. Press, release and these eight bring the
        // avatar far enough to touch the potion, though not yet to the cell's centre.
        _game.Host.Step(8);
        Assert.Equal(speed, mover.moveSpeed);
        Assert.True(potion.IsDestroyed);
        Assert.True(_game.IsSounding(Constants.SOUND_MAZE_VANISH));
        Assert.NotNull(_game.Runtime.FindByPath("maze_puff"));

        // The potion was drunk up to ten frames ago, about 0.17 seconds, so this ends at 4.97
        // seconds at the latest. The next 0.3 takes it past five in any case.
        _game.Host.StepSeconds(4.8);
        Assert.Equal(speed, mover.moveSpeed);
        _game.Host.StepSeconds(0.3);
        Assert.Equal(7.5f, mover.moveSpeed);
        Assert.Null(_game.Runtime.FindByPath("maze_puff"));
    }

    [Fact]
    public void The_speed_of_a_potion_is_the_speed_the_avatar_walks_at()
    {
        _game.ClearPotions();
        _game.LayPotion("SlowDownPotion", 6, 9);
        _game.PutAvatarOn(5, 9);
        // Into the potion's cell at 7.5, then one cell at 2 units a second: 30 frames.
        _game.Walk("right", 1);
        Assert.Equal(2f, _game.Mover().moveSpeed);
        // Only this second walk is timed, because the first mixes the default pace with the
        // potion's.
        var frames = _game.Walk("right", 1);
        Assert.InRange(frames, 29, 33);
    }

    [Fact]
    public void A_zoom_potion_widens_the_view_a_fixed_step_at_a_time_to_20_holds_five_seconds_and_narrows_back_to_about_7()
    {
        _game.ClearPotions();
        _game.LayPotion("ZoomPotion", 2, 9);
        var camera = _game.Camera();
        _game.PressArrow("right");
        _game.ReleaseArrow();
        var sizes = new List<float>();
        var steps = new List<long>();
        // Records the fixed step count beside each size, since a frame need not hold exactly one
        // fixed step. The limit of 200 frames ends the loop if the view never widens.
        for (var i = 0; i < 200 && camera.OrthographicSize < 20f; i++)
        {
            _game.Host.Step();
            sizes.Add(camera.OrthographicSize);
            steps.Add(_game.Runtime.Time.FixedStepCount);
        }
        Assert.True(camera.OrthographicSize >= 20f, $"the view reached only {camera.OrthographicSize}");
        // 0.2 a fixed step: the size follows the count of fixed steps since it began.
        var first = sizes.FindIndex(s => s > 7f);
        for (var i = first + 1; i < sizes.Count; i++)
            Assert.Equal(sizes[first] + 0.2f * (steps[i] - steps[first]), sizes[i], 3);

        var top = camera.OrthographicSize;
        // Just under the five seconds of holding, so the width must not have moved yet.
        _game.Host.StepSeconds(4.9);
        Assert.Equal(top, camera.OrthographicSize);
        _game.Host.StepSeconds(3);
        // Narrowing goes in steps of 0.2 and may pass 7 by up to one step, hence 6.8 as the lower
        // end.
        Assert.InRange(camera.OrthographicSize, 6.8f, 7f);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Under_a_wide_view_the_controls_stay_where_they_were_on_the_screen_and_the_background_still_covers_it()
    {
        var camera = _game.Camera();
        var pieces = new[] { "maze_camera/room_controls/nav_down", "maze_camera/room_controls/nav_toolbox" };
        // Turned into screen points now, because ToScreen uses the camera as it is at the moment
        // of the call.
        var before = pieces.Select(p => _game.Host.ToScreen(_game.Host.Find(p).Position)).ToList();
        var sizeBefore = pieces.Select(ScreenSizeOf).ToList();

        // Set directly, without a potion, so the view stays at 20 for the whole test. The frame
        // after it lets the pieces adjust.
        camera.OrthographicSize = 20f;
        _game.Host.Step();

        for (var i = 0; i < pieces.Length; i++)
        {
            var after = _game.Host.ToScreen(_game.Host.Find(pieces[i]).Position);
            Assert.True(Vector2.Distance(before[i], after) < 1f, $"{pieces[i]} moved from {before[i]} to {after}");
            // Compared in whole pixels.
            Assert.Equal(sizeBefore[i], ScreenSizeOf(pieces[i]), 0);
        }
        var view = camera.ViewSize;
        var centre = camera.Object.Position;
        foreach (var name in new[] { "maze_camera/maze_background", "maze_camera/maze_vignette" })
        {
            var b = _game.Host.Get<SpriteRenderer>(name).Bounds;
            // The sprite's bounds must reach half the view's width and height from the camera's
            // centre on all four sides, with 0.01 for rounding.
            Assert.True(b.Min.X <= centre.X - view.X / 2 + 0.01f && b.Max.X >= centre.X + view.X / 2 - 0.01f
                && b.Min.Y <= centre.Y - view.Y / 2 + 0.01f && b.Max.Y >= centre.Y + view.Y / 2 - 0.01f, $"{name} leaves part of the screen");
        }
        // The tap still reaches the way out where it shows.
        _game.Host.Tap("maze_camera/room_controls/nav_down");
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
    }

    // The width of a piece's sprite on the screen, in pixels.
    private float ScreenSizeOf(string path)
    {
        // Only the x of both edges counts, so y and z are left at 0.
        var b = _game.Host.Get<SpriteRenderer>(path).Bounds;
        return _game.Host.ToScreen(new Vector3(b.Max.X, 0, 0)).X - _game.Host.ToScreen(new Vector3(b.Min.X, 0, 0)).X;
    }

    [Fact]
    public void The_pad_is_on_the_screen_s_canvas_so_a_wide_view_leaves_it_as_it_was()
    {
        var pad = MazePlay.Arrows.Select(a => _game.Host.UiScreenPoint(MazePlay.Pad(a))).ToList();
        _game.Camera().OrthographicSize = 20f;
        _game.Host.Step();
        Assert.Equal(pad, MazePlay.Arrows.Select(a => _game.Host.UiScreenPoint(MazePlay.Pad(a))));
    }

    [Fact]
    public void Something_with_another_tag_walked_into_is_not_drunk()
    {
        _game.ClearPotions();
        var thing = _game.LayPotion("SpeedUpPotion", 2, 9);
        // A real potion in all but its tag, so only the tag can make the difference.
        thing.Tag = "Untagged";
        _game.Host.Step();
        _game.Walk("right", 1);
        Assert.Equal(7.5f, _game.Mover().moveSpeed);
        // Destruction may be waiting for the end of a frame, so both states are ruled out.
        Assert.False(thing.IsDestroyed || thing.IsDestroyPending);
        Assert.False(_game.IsSounding(Constants.SOUND_MAZE_VANISH));
    }

    [Fact]
    public void A_missing_puff_only_skips_the_puff()
    {
        _game.ClearPotions();
        // Taken away before the potion is laid; the pickup and its sound must still work without
        // it.
        _game.Host.Get<AvatarAbilityController>("avatar").abilityUsageEffect = null;
        var potion = _game.LayPotion("SpeedUpPotion", 2, 9);
        _game.Host.Step();
        _game.Walk("right", 1);
        Assert.True(potion.IsDestroyed);
        Assert.True(_game.IsSounding(Constants.SOUND_MAZE_VANISH));
        Assert.Null(_game.Runtime.FindByPath("maze_puff"));
    }
}
