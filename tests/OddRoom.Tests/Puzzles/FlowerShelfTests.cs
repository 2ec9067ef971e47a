/*
 * Plays the flower shelf in a real game on a data folder made for the test, mostly through sprite
 * taps and stepped frames. Results are read from three places that must agree: where the flowers
 * are drawn, the JSON file in the folder, and the smaller copy of the shelf on the kitchen wall. A
 * test enters the shelf, lets the cells' triggers tell the flowers where they stand, then taps
 * pairs and waits for their glides. Restart tests replace the game but keep the folder, so that
 * only saved state carries over.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Puzzles;

/// <summary>The flower shelf played by taps: picking, swapping, the glides, the fern and its vial, leaving and restarting.</summary>
public sealed class FlowerShelfTests : IDisposable
{
    private const string Shelf = "Room1Wall1Cut3";
    private const string Wall = "Room1Wall1";
    /// <summary>
    /// The game item id by which the reward is found, both in the scene and in the saved items.
    /// </summary>
    private const int Vial = 20;

    private static readonly string[] Start = FlowerShelfRules.InitialArrangement();
    private static readonly string[] Solved = FlowerShelfRules.Solution();

    // Four swaps from the start order, by flower: 8 and 1, 7 and 3, then 4, 2 and 5 in two.
    private static readonly (string, string)[] SolvingSwaps = [("flower8", "flower1"), ("flower7", "flower3"), ("flower4", "flower2"), ("flower5", "flower4")];

    private readonly string _folder = Play.NewDataFolder();
    /// <summary>
    /// Not readonly, because the restart tests put a second game on the same folder here. Dispose
    /// then ends whichever game is current.
    /// </summary>
    private RealGame _game;

    public FlowerShelfTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        // The game goes first, so it is no longer running on the folder when that is deleted.
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// Looked up on each use, since the scene can be left and entered again and the game itself
    /// replaced during a test.
    /// </summary>
    private FlowerPuzzleController ShelfController => _game.Host.Get<FlowerPuzzleController>("flower_shelf");

    private IEnumerable<FlowerController> Flowers => _game.Runtime.FindAll<FlowerController>();

    private bool AnyGliding => Flowers.Any(f => f.IsMoving);

    /// <summary>A tap on the flower's golden middle, which every flower draws.</summary>
    private void TapFlower(string flower) => _game.TapSprite("flower_shelf/" + flower, 0.5f, 0.7f);

    private void WaitForGlides()
    {
        // At most 120 frames, which is two seconds at 60 frames a second. The longest glide, seven
        // cells, needs about 0.72 s, so the limit is reached only when a flower is stuck.
        for (var i = 0; i < 120 && AnyGliding; i++) _game.Host.Step();
        Assert.False(AnyGliding, "the flowers are still gliding after two seconds");
    }

    /// <summary>
    /// The first tap picks and the second swaps. The wait matters to the next call, because taps
    /// made while flowers glide are ignored.
    /// </summary>
    private void Swap(string first, string second)
    {
        TapFlower(first);
        TapFlower(second);
        WaitForGlides();
    }

    private void EnterShelf()
    {
        _game.Enter(Shelf);
        // The flowers learn their cells from the cells' triggers, which need a physics step. Until
        // then flowerPosition is -1 and taps do nothing, so the pause has to come before the first
        // tap.
        _game.Host.StepSeconds(0.2);
    }

    /// <summary>
    /// Reads the file on disk rather than the controller's memory, so a swap that was shown but not
    /// saved is caught. Null means that no file has been written yet.
    /// </summary>
    private ShelfPuzzleModel? SavedModel()
    {
        var path = Path.Combine(_folder, Constants.SHELF_PUZZLE_PREFS);
        return File.Exists(path)
            ? JsonRecords.Deserialize<DataWrapper<ShelfPuzzleModel>>(File.ReadAllText(path))!.data
            : null;
    }

    private void WriteSave(string json) => File.WriteAllText(Path.Combine(_folder, Constants.SHELF_PUZZLE_PREFS), json);

    private float CellX(int cell) => _game.Host.Find("shelf_cell_" + cell).Position.X;

    /// <summary>The row as the flowers stand, read from where each one is drawn.</summary>
    private string[] StandingRow()
    {
        var row = new string[8];
        foreach (var flower in Flowers)
        {
            // Single throws unless exactly one cell lies at the flower's x, so this can be called
            // only when the flowers stand still. The null check after it catches two flowers in
            // one cell.
            var cell = Enumerable.Range(0, 8).Single(c => MathF.Abs(CellX(c) - flower.Object.Position.X) < 1e-4f);
            Assert.Null(row[cell]);
            row[cell] = flower.Object.Name;
        }
        return row;
    }

    /// <summary>The row the kitchen wall draws: each small flower's cell, by its x on the wall's row.</summary>
    private string[] WallRow()
    {
        var cells = Enumerable.Range(0, 8).Select(c => _game.Host.Find("kitchen_flower_shelf/kitchen_shelf_things/kitchen_shelf_cell_" + c).Position.X).ToArray();
        var row = new string[8];
        for (var n = 1; n <= 8; n++)
        {
            var x = _game.Host.Find($"kitchen_flower_shelf/kitchen_shelf_things/kitchen_shelf_flower{n}").Position.X;
            // FindIndex gives -1 when no cell matches, which the next line turns into a failure
            // naming the flower. Two flowers in one cell would leave another entry null, and the
            // caller's comparison with the expected row would fail.
            var cell = Array.FindIndex(cells, c => MathF.Abs(c - x) < 1e-4f);
            Assert.True(cell >= 0, $"flower{n} stands in no cell on the wall");
            row[cell] = "flower" + n;
        }
        return row;
    }

    /// <summary>
    /// The dissolve's progress as the material holds it: close to 1 when the leaves start to go and
    /// close to 0 at the end.
    /// </summary>
    private float LeavesFade => _game.Host.Get<SpriteRenderer>("flower_reward_plant/flower_reward_plant_leaves").DrawMaterial.GetFloat(Material.FadeName);

    /// <summary>
    /// The leaves count as gone when their renderer has no sprite, whatever the fade value says.
    /// </summary>
    private bool LeavesDrawn => _game.Host.Get<SpriteRenderer>("flower_reward_plant/flower_reward_plant_leaves").Sprite is not null;

    /// <summary>
    /// The scene path of the vial standing in the running scene, or null when there is none, either
    /// because it is not placed yet or because it was taken.
    /// </summary>
    private string? PlacedVial => _game.Runtime.FindAll<SimpleCollectItemController>().FirstOrDefault(c => c.gameItemId == Vial)?.Object.Path;

    [Fact]
    public void A_new_game_stands_the_flowers_in_the_start_order_and_saves_it()
    {
        EnterShelf();

        Assert.Equal(Start, StandingRow());
        Assert.Equal(Start, ShelfController.FlowerPositions);
        // No tap has been made, so entering the shelf is by itself enough to write the start
        // order.
        var saved = SavedModel();
        Assert.NotNull(saved);
        Assert.Equal(Start, saved.flowerPositions);
        Assert.False(saved.isPuzzleSolved);
        // Every flower has learnt its cell from the cells' triggers.
        Assert.All(Flowers, f => Assert.Equal(Array.IndexOf(Start, f.Object.Name), f.flowerPosition));
        Assert.True(LeavesDrawn);
        Assert.Null(PlacedVial);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_room_model_glides_the_flowers_as_the_shelf_does()
    {
        EnterShelf();
        var model = Design.DesignFiles.Model.Flowers;
        // Cells 1 to 7 are each compared with their left neighbour, which covers the seven gaps
        // between eight cells, to three decimals.
        Assert.All(Enumerable.Range(1, 7), c => Assert.Equal(model.CellSpacing, CellX(c) - CellX(c - 1), 3));
        Assert.Equal(FlowerController.GlideSpeed, model.GlideSpeed);
        Assert.All(Flowers, f => Assert.Equal(Vector3.One, f.Object.LocalScale));
        Assert.Equal(model.Start, Start);
        Assert.Equal(model.Solution, Solved);
    }

    [Fact]
    public void Picking_sounds_a_swap_glides_both_flowers_saves_at_once_and_the_picked_one_is_let_go()
    {
        EnterShelf();
        TapFlower("flower8");
        Assert.True(_game.IsSounding(Constants.SOUND_SELECT_FLOWER));
        Assert.False(_game.IsSounding(Constants.SOUND_SWITCH_FLOWERS));
        // Picking alone leaves the row as it was; only the second tap changes it.
        Assert.Equal(Start, ShelfController.FlowerPositions);

        TapFlower("flower1");
        Assert.True(_game.IsSounding(Constants.SOUND_SWITCH_FLOWERS));
        string[] swapped = ["flower1", "flower4", "flower7", "flower5", "flower2", "flower6", "flower3", "flower8"];
        // Saved before the flowers arrive.
        Assert.True(AnyGliding);
        Assert.Equal(swapped, SavedModel()!.flowerPositions);

        // Straight across at 15 units a second: 7 cells of 1.55 take about 0.72 s.
        var x8 = new List<float>();
        // One x is noted per frame until both flowers have arrived, so the length of the list is
        // the glide's length in frames.
        while (AnyGliding)
        {
            x8.Add(_game.Host.Find("flower_shelf/flower8").Position.X);
            _game.Host.Step();
        }
        // 7 × 1.55 = 10.85 units at 15 a second is 0.723 s, or about 43 frames at 60 a second. The
        // range leaves a few frames either way.
        Assert.InRange(x8.Count, 40, 48);
        // flower8 goes from cell 0 to cell 7, so its x may never fall from one frame to the next.
        Assert.All(x8.Zip(x8.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.Equal(-1.0f, _game.Host.Find("flower_shelf/flower8").Position.Y, 4);
        Assert.Equal(swapped, StandingRow());
        // The flowers take their new cell numbers as well as their new places: flower8 goes from 0
        // to 7 and flower1 from 7 to 0.
        Assert.Equal(7, _game.Host.Get<FlowerController>("flower_shelf/flower8").flowerPosition);
        Assert.Equal(0, _game.Host.Get<FlowerController>("flower_shelf/flower1").flowerPosition);

        // Nothing is picked now: the next tap picks afresh.
        TapFlower("flower7");
        // The select sound tells that this tap picked. Had flower8 still been held, the tap would
        // have swapped it with flower7 and changed the saved row.
        Assert.True(_game.IsSounding(Constants.SOUND_SELECT_FLOWER));
        Assert.Equal(swapped, SavedModel()!.flowerPositions);
    }

    [Fact]
    public void The_shelf_solved_by_taps_dissolves_the_leaves_places_the_vial_with_a_chime_and_the_vial_is_taken()
    {
        EnterShelf();
        // The last pair is tapped by hand below because Swap waits for the glide to end, and the
        // solved flag has to be seen before that. The row is now 1, 2, 3, 5, 4, 6, 7, 8.
        foreach (var (a, b) in SolvingSwaps.SkipLast(1)) Swap(a, b);
        Assert.False(SavedModel()!.isPuzzleSolved);

        TapFlower("flower5");
        TapFlower("flower4");
        // Solved in the frame the row is right, while the last two still glide.
        _game.Host.Step();
        // The last two flowers are neighbours, 1.55 units apart, so their glide lasts only about
        // 0.10 s, or six frames. Stepping much longer before this line would miss it.
        Assert.True(AnyGliding);
        Assert.True(SavedModel()!.isPuzzleSolved);
        Assert.Equal(Solved, SavedModel()!.flowerPositions);

        // The leaves burn away over about a second; then the vial stands behind them, with the chime.
        var fades = new List<float>();
        // Ends as soon as the vial appears, or after 90 frames, a second and a half. The fade is
        // noted only while the leaves are drawn, so the list holds nothing but the dissolve.
        for (var i = 0; i < 90 && PlacedVial is null; i++)
        {
            _game.Host.Step();
            if (LeavesDrawn) fades.Add(LeavesFade);
        }
        // About one second at 60 frames a second. The next two checks want the fade to start near
        // 1, end near 0 and drop in every frame between.
        Assert.InRange(fades.Count, 55, 63);
        Assert.True(fades[0] > 0.9f && fades[^1] < 0.05f, $"fade went {fades[0]} ... {fades[^1]}");
        Assert.All(fades.Zip(fades.Skip(1)), p => Assert.True(p.Second < p.First));
        Assert.False(LeavesDrawn);
        Assert.NotNull(PlacedVial);
        Assert.True(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        var anchor = _game.Host.Find("flower_reward_plant/vial_green_anchor").Position;
        // The vial's place comes from the anchor object in the plant, so moving the anchor moves
        // the vial.
        Assert.True(Vector3.Distance(anchor, _game.Host.Find(PlacedVial!).Position) < 1e-4f);
        Assert.Equal(Solved, StandingRow());

        _game.TapSprite(PlacedVial!, 0.5f, 0.45f);
        _game.Host.StepSeconds(0.4);
        Assert.True(_game.Item(Vial).hasBeenCollected);
        Assert.Contains(_game.Item(Vial), ToolboxManager.instance!.GetToolboxItems());
        // Once taken, the vial leaves the scene as well as entering the toolbox.
        Assert.Null(PlacedVial);

        // The kitchen wall draws the sorted row, the bare fern and no vial.
        _game.Enter(Wall);
        Assert.Equal(Solved, WallRow());
        Assert.False(_game.Shows("kitchen_flower_shelf/kitchen_shelf_things/kitchen_shelf_fern/kitchen_shelf_fern_leaves"));
        Assert.False(_game.Shows("kitchen_flower_shelf/kitchen_shelf_things/kitchen_shelf_vial"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Taps_while_flowers_glide_change_nothing_and_cannot_break_the_row()
    {
        EnterShelf();
        TapFlower("flower8");
        TapFlower("flower1");
        // Taken after the second tap, when the new row is already on disk, so any write that the
        // taps below cause with other content would show.
        var saved = File.ReadAllText(Path.Combine(_folder, Constants.SHELF_PUZZLE_PREFS));

        // While the two cross the shelf: taps on them, on flowers they pass, and a would-be swap.
        foreach (var flower in new[] { "flower4", "flower7", "flower8", "flower1", "flower5", "flower2" })
        {
            // The six taps have to fit into the 0.72 s that the two flowers need. If the glide
            // ended sooner, the later taps would be ordinary picks and swaps and prove nothing.
            Assert.True(AnyGliding, "the glide ended before the taps");
            TapFlower(flower);
            // Sorted by name, so the order in which the scene lists its flowers does not matter. A
            // third name would mean that a tap had started another swap.
            Assert.Equal(["flower1", "flower8"], Flowers.Where(f => f.IsMoving).Select(f => f.Object.Name).Order());
        }
        WaitForGlides();
        _game.Host.Step();
        Assert.Equal(saved, File.ReadAllText(Path.Combine(_folder, Constants.SHELF_PUZZLE_PREFS)));

        // Afterwards the shelf plays on from a whole row and is solved as before.
        foreach (var (a, b) in SolvingSwaps.Skip(1)) Swap(a, b);
        _game.Host.Step();
        Assert.True(SavedModel()!.isPuzzleSolved);
        Assert.Equal(Solved, StandingRow());
    }

    [Fact]
    public void A_flower_that_has_not_touched_a_cell_yet_ignores_taps()
    {
        // Frames short enough that the scene's first taps come before any physics step.
        _game.Host.FrameTime = 0.0001f;
        // EnterShelf is not used here, because its pause would let the triggers tell the flowers
        // their cells.
        GameFlowManager.instance!.GoToDetailScene(Shelf);
        // 30000 frames of 0.0001 s are three seconds of game time, the most that the scene change
        // may take.
        for (var i = 0; i < 30000 && (_game.Runtime.Scenes.IsLoadPending || _game.Showing != Shelf); i++) _game.Host.Step();
        Assert.Equal(Shelf, _game.Showing);

        var flower8 = _game.Host.Get<FlowerController>("flower_shelf/flower8");
        var flower1 = _game.Host.Get<FlowerController>("flower_shelf/flower1");
        _game.Host.PressAt(_game.OnSprite("flower_shelf/flower8", 0.5f, 0.7f));
        // Read while the press is still held, which proves that the tap came before the flower
        // touched a cell. Without this the silence checked below could have another cause.
        Assert.Equal(-1, flower8.flowerPosition);
        _game.Host.Release();
        _game.Host.PressAt(_game.OnSprite("flower_shelf/flower1", 0.5f, 0.7f));
        Assert.Equal(-1, flower1.flowerPosition);
        _game.Host.Release();
        Assert.False(_game.IsSounding(Constants.SOUND_SELECT_FLOWER));
        Assert.False(AnyGliding);

        // Back to normal frames, so that 0.2 s brings the physics steps and the flowers find their
        // cells.
        _game.Host.FrameTime = 1f / 60;
        _game.Host.StepSeconds(0.2);
        Assert.Equal(Start, SavedModel()!.flowerPositions);
        Assert.Equal(Start, StandingRow());
        Assert.Empty(_game.Errors);

        // Once in their cells they swap as usual.
        Swap("flower8", "flower1");
        Assert.Equal("flower1", SavedModel()!.flowerPositions[0]);
    }

    [Fact]
    public void A_flower_tapped_twice_swaps_with_itself_saves_the_same_row_and_is_let_go()
    {
        EnterShelf();
        // Started after the shelf was entered, so the save of the start order is not counted.
        var watch = new SaveWatch(_folder);
        TapFlower("flower5");
        TapFlower("flower5");
        // The second tap on the same flower takes the swap path, sound included, although the row
        // stays the same.
        Assert.True(_game.IsSounding(Constants.SOUND_SWITCH_FLOWERS));
        WaitForGlides();
        Assert.Equal(Start, SavedModel()!.flowerPositions);
        Assert.Equal(Start, StandingRow());
        Assert.Empty(watch.ChangedFiles());

        // A fresh pick is possible only if the swap with itself let the flower go.
        TapFlower("flower5");
        Assert.True(_game.IsSounding(Constants.SOUND_SELECT_FLOWER));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_or_quitting_in_the_middle_of_a_glide_keeps_the_new_order(bool quit)
    {
        EnterShelf();
        Swap("flower8", "flower1");
        TapFlower("flower7");
        TapFlower("flower3");
        // These two have four cells to cross, 6.2 units or about 0.41 s, so the shelf is left
        // while they are on their way.
        Assert.True(AnyGliding);
        string[] row = ["flower1", "flower4", "flower3", "flower5", "flower2", "flower6", "flower7", "flower8"];

        if (quit)
        {
            // The run is dropped in the middle of the glide and a new game opens the same folder.
            // The order can then come only from the save made at the second tap.
            _game.Abandon();
            _game = new RealGame(dataFolder: _folder);
        }
        _game.Enter(Wall);
        Assert.Equal(row, WallRow());
        EnterShelf();
        Assert.Equal(row, StandingRow());
        // On return the flowers also have to learn the cells of the saved row, or the two swaps
        // below would be ignored.
        Assert.All(Flowers, f => Assert.Equal(Array.IndexOf(row, f.Object.Name), f.flowerPosition));
        Assert.True(LeavesDrawn);
        Assert.Empty(_game.Errors);

        // After 8 with 1 and 7 with 3, these two remaining swaps finish the row: 4 with 2, then 5
        // with 4.
        Swap("flower4", "flower2");
        Swap("flower5", "flower4");
        _game.Host.Step();
        Assert.True(SavedModel()!.isPuzzleSolved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solved_shelf_shows_the_vial_at_once_and_silently_until_it_is_taken(bool taken)
    {
        EnterShelf();
        foreach (var (a, b) in SolvingSwaps) Swap(a, b);
        if (taken)
        {
            // The dissolve takes about a second, so after 1.2 s the vial stands there to be
            // tapped. In the other case the game quits while the leaves are still dissolving, and
            // the vial must be there all the same after the restart.
            _game.Host.StepSeconds(1.2);
            _game.TapSprite(PlacedVial!, 0.5f, 0.45f);
            _game.Host.StepSeconds(0.4);
        }

        // Here the game is told that it is quitting before it is disposed, unlike the tests that
        // abandon the run.
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(Wall);
        Assert.Equal(Solved, WallRow());
        Assert.False(_game.Shows("kitchen_flower_shelf/kitchen_shelf_things/kitchen_shelf_fern/kitchen_shelf_fern_leaves"));
        Assert.Equal(!taken, _game.Shows("kitchen_flower_shelf/kitchen_shelf_things/kitchen_shelf_vial"));

        // Entered without EnterShelf's extra pause, because the bare plant and the vial have to be
        // there at once.
        _game.Enter(Shelf);
        Assert.False(LeavesDrawn);
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        Assert.Equal(!taken, PlacedVial is not null && _game.Shows(PlacedVial));
        Assert.Equal(Solved, StandingRow());
        // Longer than the dissolve of about a second, so a reward played over again would have
        // reached its chime by now.
        _game.Host.StepSeconds(1.5);
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_or_quitting_while_the_leaves_dissolve_finds_the_vial_placed_silently_on_return(bool quit)
    {
        EnterShelf();
        foreach (var (a, b) in SolvingSwaps) Swap(a, b);
        // Well inside the dissolve of about a second: the leaves are still drawn but fading, and
        // the vial is not placed. The solved flag is saved by then, and that is what the return
        // relies on.
        _game.Host.StepSeconds(0.4);
        Assert.True(LeavesDrawn);
        Assert.True(LeavesFade < 1f, "the leaves have begun to dissolve");
        Assert.Null(PlacedVial);

        if (quit)
        {
            _game.Abandon();
            _game = new RealGame(dataFolder: _folder);
        }
        _game.Enter(Wall);
        // Both ways back go through the wall, so the shelf is built afresh from the saved state
        // even when the game was not restarted.
        _game.Enter(Shelf);
        Assert.False(LeavesDrawn);
        Assert.NotNull(PlacedVial);
        Assert.True(_game.Shows(PlacedVial!));
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        _game.TapSprite(PlacedVial!, 0.5f, 0.45f);
        _game.Host.StepSeconds(0.4);
        Assert.True(_game.Item(Vial).hasBeenCollected);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Swapping_after_solving_changes_the_row_but_never_the_solved_flag_or_the_reward()
    {
        EnterShelf();
        foreach (var (a, b) in SolvingSwaps) Swap(a, b);
        // Lets the reward finish first, so that the swap below acts on a settled solved shelf. The
        // row then starts with flower2 and no longer matches the solution, yet the flag stays.
        _game.Host.StepSeconds(1.2);
        Swap("flower1", "flower2");
        var saved = SavedModel()!;
        Assert.True(saved.isPuzzleSolved);
        Assert.Equal("flower2", saved.flowerPositions[0]);
        Assert.NotNull(PlacedVial);
        Assert.False(LeavesDrawn);
    }

    public static TheoryData<string, string, string[], bool, bool> SavedFiles => new()
    {
        // What the file holds, the row the shelf then stands in, the flag, and whether the file was set aside as damaged.
        { "no row", """{"data":{"flowerPositions":[],"isPuzzleSolved":false}}""", Start, false, false },
        { "a row with a name twice", """{"data":{"flowerPositions":["flower1","flower1","flower3","flower4","flower5","flower6","flower7","flower8"],"isPuzzleSolved":false}}""", Start, false, true },
        { "a short row", """{"data":{"flowerPositions":["flower1","flower2"],"isPuzzleSolved":false}}""", Start, false, true },
        { "a solved shelf with a damaged row", """{"data":{"flowerPositions":["flower2","flower2","flower3","flower4","flower5","flower6","flower7","flower8"],"isPuzzleSolved":true}}""", Solved, true, false },
        { "a row of its own", """{"data":{"flowerPositions":["flower2","flower1","flower3","flower4","flower5","flower6","flower7","flower8"],"isPuzzleSolved":false}}""",
            ["flower2", "flower1", "flower3", "flower4", "flower5", "flower6", "flower7", "flower8"], false, false },
    };

    [Theory]
    [MemberData(nameof(SavedFiles))]
    public void A_saved_file_is_read_as_a_usable_shelf_whatever_it_holds(string what, string json, string[] row, bool solved, bool damaged)
    {
        // The game is already running when the file is written, so this relies on the shelf's save
        // being read on entry.
        WriteSave(json);
        EnterShelf();
        Assert.True(row.SequenceEqual(StandingRow()), what);
        // The file is repaired too, not just the flowers on screen: after a short row it holds the
        // start order, and a solved shelf with a name twice is saved again as the solution.
        Assert.Equal(row, SavedModel()!.flowerPositions);
        Assert.Equal(solved, SavedModel()!.isPuzzleSolved);
        Assert.Equal(!solved, LeavesDrawn);
        Assert.Equal(damaged, File.Exists(Path.Combine(_folder, Constants.SHELF_PUZZLE_PREFS + ".corrupt")));
        // A damaged file may be reported, but an error that does not name the shelf's save fails
        // the test.
        if (damaged) Assert.All(_game.Errors, e => Assert.Contains(Constants.SHELF_PUZZLE_PREFS, e, StringComparison.Ordinal));
        else Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_hand_shows_over_the_flowers_and_the_vial_but_not_over_the_plates()
    {
        EnterShelf();
        CursorShape Over(Vector3 world) => _game.CursorOver(world);
        foreach (var flower in Flowers)
        {
            // Two heights on the sprite are tried, so the hand must show near the bottom of a
            // flower as well as on its middle.
            Assert.Equal(CursorShape.Pointer, Over(_game.OnSprite(flower.Object.Path, 0.5f, 0.7f)));
            Assert.Equal(CursorShape.Pointer, Over(_game.OnSprite(flower.Object.Path, 0.5f, 0.1f)));
        }
        Assert.Equal(CursorShape.Default, Over(_game.OnSprite("shelf_cell_3", 0.5f, 0.3f)));

        foreach (var (a, b) in SolvingSwaps) Swap(a, b);
        _game.Host.StepSeconds(1.2);
        Assert.Equal(CursorShape.Pointer, Over(_game.OnSprite(PlacedVial!, 0.5f, 0.45f)));
    }

    public static TheoryData<string, string> Rests => new()
    {
        { Shelf, "new game" },
        { Shelf, "mid-puzzle" },
        { Shelf, "solved" },
        { Shelf, "vial taken" },
        { Wall, "new game" },
        { Wall, "solved" },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void A_settled_scene_writes_nothing_and_hands_back_no_item(string scene, string state)
    {
        // "new game" writes no file. "solved" and "vial taken" share the last row, and the block
        // below then tells them apart by the vial item.
        var model = state switch
        {
            "new game" => null,
            "mid-puzzle" => """{"data":{"flowerPositions":["flower1","flower4","flower7","flower5","flower2","flower6","flower3","flower8"],"isPuzzleSolved":false}}""",
            _ => """{"data":{"flowerPositions":["flower1","flower2","flower3","flower4","flower5","flower6","flower7","flower8"],"isPuzzleSolved":true}}""",
        };
        if (model is not null) WriteSave(model);
        if (state == "vial taken")
        {
            // The item is marked as collected and updated before the scene is entered, so the
            // scene finds the vial already taken.
            var vial = _game.Item(Vial);
            vial.hasBeenCollected = true;
            vial.Update();
        }
        _game.Enter(scene);
        // Entering may write, as a new game saves its start order, so the watch starts only after
        // two seconds. The 180 frames that follow are three seconds at 60 a second.
        _game.Host.StepSeconds(2);
        var watch = new SaveWatch(_folder);

        _game.Host.Step(180);

        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(_game.Errors);
    }
}
