/*
 * Checks the maze's looks in a running game: darkness per cell, drawing order, the flashlight's
 * beam, the sprites of the controls and the cursor. A last group checks that settled scenes write
 * nothing to disk. The constructor starts the game but enters no scene, because some tests must
 * set item states or write a save file before the scene loads. Darkness runs from near 0 for a lit
 * cell to near 1 for a dark one, and the tests compare it with loose limits instead of exact
 * values.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tilemaps;
using OddRoom.Maze;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Maze;

/// <summary>What the player sees and touches: the dark and its light, the beam that stops at walls, the way out, the hand cursor; nothing written at rest.</summary>
public sealed class MazeLookTests : IDisposable
{
    private readonly string _folder = Play.NewDataFolder();
    private readonly RealGame _game;

    public MazeLookTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// Looked up on each use, so it is the darkness of the maze now loaded; it can be asked for
    /// only after the maze is entered.
    /// </summary>
    private MazeDarkness Dark => _game.Host.Get<MazeDarkness>("maze_darkness");

    /// <summary>
    /// The limits grow with distance and angle from the lamp: 0.05 on its own cell, 0.4 one cell
    /// along, 0.5 for a wall lit on its near side. Cell (1, 7) is only two cells from the lamp, so
    /// its darkness shows that the wall at (1, 8) blocks light.
    /// </summary>
    [Fact]
    public void At_the_start_the_avatar_s_corridor_is_lit_and_what_lies_behind_walls_is_dark()
    {
        _game.EnterThroughTheChest();
        Assert.True(Dark.DarknessAt(new Cell(1, 9)) < 0.05f, "the start cell");
        Assert.True(Dark.DarknessAt(new Cell(2, 9)) < 0.4f, "the next cell of the corridor");
        Assert.True(Dark.DarknessAt(new Cell(1, 8)) < 0.5f, "the wall below, its face to the lamp");
        // Behind that wall, and far away: dark, fires and key included.
        Assert.True(Dark.DarknessAt(new Cell(1, 7)) > 0.9f);
        Assert.True(Dark.DarknessAt(new Cell(13, 9)) > 0.9f, "the unlit fire far right");
        Assert.True(Dark.DarknessAt(new Cell(3, 5)) > 0.9f, "the unlit fire below");
        // The dark lies over the maze's things and under the avatar.
        var fog = _game.Runtime.FindByPath("maze_darkness/Fog/1,7")!.GetComponent<SpriteRenderer>()!;
        Assert.True(fog.SortingOrder > _game.Host.Get<SpriteRenderer>("fire_1").SortingOrder);
        Assert.True(fog.SortingOrder > _game.Host.Get<SpriteRenderer>("maze_key").SortingOrder);
        Assert.True(fog.SortingOrder < _game.Host.Get<SpriteRenderer>("avatar/body").SortingOrder);
    }

    [Fact]
    public void A_lit_fire_lights_its_corner_of_the_maze_for_good()
    {
        _game.EnterThroughTheChest();
        // A potion on the way could change the pace or the view.
        _game.ClearPotions();
        _game.PutAvatarOn(4, 5);
        _game.Walk("left", 1);
        // Walk away, out of the lamp's reach: the fire keeps its cell and its neighbours lit.
        _game.PutAvatarOn(11, 1);
        _game.Host.StepSeconds(2);
        Assert.True(Dark.DarknessAt(new Cell(3, 5)) < 0.05f);
        // Cell (4, 5) is where the avatar came from and lies open to the fire, so it gets weaker
        // light than the fire's own cell.
        Assert.True(Dark.DarknessAt(new Cell(4, 5)) < 0.4f);
        // Not through its walls.
        Assert.True(Dark.DarknessAt(new Cell(1, 5)) > 0.5f);
    }

    [Fact]
    public void The_beam_ends_at_the_first_wall_ahead_and_lies_under_the_walls()
    {
        _game.EnterThroughTheChest();
        _game.ClearPotions();
        _game.PutAvatarOn(3, 9);
        var reach = _game.Host.Get<FlashlightReach>("avatar/flashlight");
        _game.PressArrow("down");
        // Checked on every frame of the walk, because the beam must shorten as the avatar nears
        // the wall. At rest on (3, 9) its y is 9.5, which leaves 2.5 free; on (3, 7), the last
        // corridor cell, only 0.5 is left.
        for (var i = 0; i < 14; i++)
        {
            _game.Host.Step();
            // Down from (3, 9) the corridor ends at the wall on (3, 6), whose face is at y 7.
            var free = _game.Avatar().Position.Y - 7f;
            // The beam may run onto the wall by onWall; the further 0.01 is for rounding.
            Assert.True(reach.Reach <= free + reach.onWall + 0.01f, $"the beam is {reach.Reach} long, {free} free ahead");
        }
        _game.ReleaseArrow();
        // The part of the beam that overlaps the wall is hidden only because the walls are drawn
        // later.
        Assert.True(_game.Host.Get<SpriteRenderer>("avatar/flashlight").SortingOrder < _game.Host.Get<Tilemap>("maze_walls").SortingOrder);
    }

    [Fact]
    public void The_way_out_looks_like_none_of_the_pad_s_arrows()
    {
        _game.EnterThroughTheChest();
        var leave = _game.SpriteOf("maze_camera/room_controls/nav_down");
        Assert.Equal("maze_leave", leave);
        var pad = MazePlay.Arrows.Select(a => _game.Host.Get<Engine.UI.Image>(MazePlay.Pad(a)).Sprite?.Name).ToList();
        // Four different sprites, so no two arrows share a picture.
        Assert.Equal(4, pad.Distinct().Count());
        Assert.DoesNotContain(leave, pad);
        Assert.DoesNotContain("ui_arrow", pad);
    }

    /// <summary>
    /// The cursor depends on what lies under the pointer, so the pointer is moved before the shape
    /// is read.
    /// </summary>
    private CursorShape CursorAt(Vector2 screen)
    {
        _game.Host.MovePointer(screen);
        return _game.Runtime.Screen.Cursor;
    }

    [Fact]
    public void The_hand_shows_over_the_pad_s_arrows_the_way_out_and_the_chest_in_each_of_its_looks()
    {
        _game.EnterThroughTheChest();
        foreach (var arrow in MazePlay.Arrows)
            Assert.Equal(CursorShape.Pointer, CursorAt(_game.Host.UiScreenPoint(MazePlay.Pad(arrow))));
        // A point on the pad's plate but off its arrows: the plate alone must not show the hand.
        Assert.Equal(CursorShape.Default, CursorAt(_game.Host.UiScreenPoint("maze_pad/pad_plate") + new Vector2(130, 130)));
        Assert.Equal(CursorShape.Pointer, CursorAt(_game.Host.ToScreen(_game.OnSprite("maze_camera/room_controls/nav_down", 0.5f, 0.5f))));

        var chest = _game.Item(MazePlay.Chest);
        // Variant 0 is the inactive chest, 1 the unlocked and 2 the open one. The state is set and
        // passed on with Update before the wall is entered, so the scene comes up with that look.
        for (var variant = 0; variant < 3; variant++)
        {
            (chest.isActive, chest.selectedVariant) = (variant > 0, variant);
            chest.Update();
            _game.Enter(MazePlay.Wall);
            Assert.Equal(CursorShape.Pointer, CursorAt(_game.Host.ToScreen(_game.OnSprite("chest", 0.5f, 0.3f))));
            // A second point, higher and to the left of the one a player taps, so the whole chest
            // is covered in each look and not just its front.
            Assert.Equal(CursorShape.Pointer, CursorAt(_game.Host.ToScreen(_game.OnSprite("chest", 0.3f, 0.7f))));
        }
    }

    /// <summary>
    /// The second text must match a case in the test's switch. One that matches none, as "new game"
    /// does on purpose, leaves the state untouched and raises no error.
    /// </summary>
    public static TheoryData<string, string> ScenesAtRest => new()
    {
        { "Maze", "new game" },
        { "Maze", "fires lit" },
        { "Room1Wall4", "new game" },
        { "Room1Wall4", "chest unlocked" },
        { "Room1Wall4", "chest open" },
        { "Room1Wall4", "chest emptied" },
        { "Room1Wall4ChestDetail", "chest open" },
    };

    [Theory]
    [MemberData(nameof(ScenesAtRest))]
    public void A_settled_scene_writes_no_save_file_and_hands_back_no_item(string scene, string state)
    {
        var chest = _game.Item(MazePlay.Chest);
        switch (state)
        {
            case "fires lit":
                // Written before the maze is entered, so that it loads with the fires on cells (3,
                // 5) and (13, 9) already lit.
                File.WriteAllText(Path.Combine(_folder, OddRoom.State.Constants.MAZE_LIGHTS_PREFS),
                    """{"data":{"lights":[{"id":"(3.5, 5.5, 0.0)_(0.0, 0.0, 0.0)","isEnabled":true},{"id":"(13.5, 9.5, 0.0)_(0.0, 0.0, 0.0)","isEnabled":true}]}}""");
                break;
            case "chest unlocked":
                (chest.isActive, chest.selectedVariant) = (true, 1);
                break;
            case "chest open":
                (chest.isActive, chest.selectedVariant) = (true, 2);
                break;
            case "chest emptied":
                (chest.isActive, chest.selectedVariant) = (true, 2);
                foreach (var id in new[] { 55, 21, 92 })
                {
                    _game.Item(id).hasBeenCollected = true;
                    _game.Item(id).Update();
                }
                break;
        }
        chest.Update();
        _game.Enter(MazePlay.Wall);
        // Each scene is reached by way of the wall, which is itself one of the scenes tested.
        if (scene != MazePlay.Wall) _game.Enter(scene);
        _game.Host.StepSeconds(2);
        // Made only after the set-up and the two seconds of settling, since the item updates and
        // scene changes above may write files of their own.
        var watch = new SaveWatch(_folder);

        _game.Host.Step(180);

        Assert.Equal(0, watch.Notifications);
        Assert.Empty(watch.ChangedFiles());
        Assert.Empty(_game.Errors);
    }
}
