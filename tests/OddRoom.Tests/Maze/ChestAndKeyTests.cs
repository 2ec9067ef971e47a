/*
 * Plays the real game from the chest on the study wall, through the maze to its key, and back to
 * the chest. Most tests enter through the chest, place the avatar one cell from the key and step
 * onto it, then check the scene shown, the chest's state and its sprite. The restart tests close
 * or abandon the game and start another on the same data folder, so what the second one knows
 * comes from the saved files. Frames are stepped by hand, which lets a test stop at the moment the
 * key is touched, before the wall has loaded.
 */
using OddRoom.Engine.Physics;
using OddRoom.Flow;
using OddRoom.Maze;
using OddRoom.State;
using OddRoom.Tests.Design;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Maze;

/// <summary>The key that ends the maze, once, and the chest it unlocks on the study wall: the lid, the look inside, and every state kept.</summary>
public sealed class ChestAndKeyTests : IDisposable
{
    /// <summary>
    /// The folder outlives any one game, so that a second game can read what the first one saved.
    /// </summary>
    private readonly string _folder = Play.NewDataFolder();
    /// <summary>
    /// Not readonly, because the restart tests put a new game here; Dispose then closes whichever
    /// is the current one.
    /// </summary>
    private RealGame _game;

    public ChestAndKeyTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        // The game is closed before the folder it saves to is deleted.
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// Looked up afresh at each use, so after a restart it is the new game's chest. The
    /// selectedVariant goes with the look: 0 is chest_closed_locked, 1 is chest_closed_unlocked and
    /// 2 is chest_opened.
    /// </summary>
    private GameItem Chest => _game.Item(MazePlay.Chest);

    private string? ChestLook => _game.SpriteOf("chest");

    /// <summary>From the cell above the key, one step down onto it.</summary>
    private void StepOntoTheKey()
    {
        _game.ClearPotions();
        _game.PutAvatarOn(13, 2);
        _game.PressArrow("down");
        _game.ReleaseArrow();
        // The loop ends as soon as the maze is left. The limit of 30 frames keeps a missed key
        // from hanging the test; the caller's own checks then fail.
        for (var i = 0; i < 30 && _game.Showing == MazePlay.Scene; i++) _game.Host.Step();
        _game.Settle();
    }

    /// <summary>
    /// Leaves the game on the wall with the chest unlocked but its lid still down, the starting
    /// point for the tests of the lid and the contents.
    /// </summary>
    private void Unlock()
    {
        _game.EnterThroughTheChest();
        StepOntoTheKey();
    }

    [Fact]
    public void The_walkthrough_s_path_through_the_real_maze_reaches_the_key_and_comes_back_to_an_unlocked_chest()
    {
        var walk = DesignFiles.Walkthrough;
        var start = walk.ToList().FindIndex(a => a.Kind == "tap" && a.Target == "chest");
        // The route is the unbroken run of holds right after the tap on the chest; the first
        // action of another kind ends it.
        var holds = walk.Skip(start + 1).TakeWhile(a => a.Kind == "hold").ToList();
        Assert.NotEmpty(holds);

        _game.EnterThroughTheChest();
        Assert.Equal(MazePlay.Scene, _game.Showing);
        foreach (var hold in holds)
        {
            Assert.Equal(MazePlay.Scene, _game.Showing);
            var from = _game.MarkerCell();
            _game.Walk(hold.Target!, (int)hold.Amount);
            // The hold that reaches the key leaves the maze, and then there is no marker cell left
            // to compare.
            if (_game.Showing != MazePlay.Scene) break;
            var step = MazePlay.Step(hold.Target!);
            // Each hold must cover exactly its amount of cells: from (1, 9), an amount of 3 with a
            // step of (1, 0) ends on (4, 9). A wall in the way would show up here, at the hold
            // that met it.
            Assert.Equal(new Engine.Tilemaps.Cell(from.X + (int)step.X * (int)hold.Amount, from.Y + (int)step.Y * (int)hold.Amount), _game.MarkerCell());
        }
        _game.Settle();

        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.True(Chest.isActive);
        Assert.Equal(1, Chest.selectedVariant);
        Assert.Equal("chest_closed_unlocked", ChestLook);
        // Both fires on the way are lit and kept.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(_game.SaveFile(Constants.MAZE_LIGHTS_PREFS), "\"isEnabled\":true").Count);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_key_unlocks_the_chest_moves_it_on_one_look_saves_it_and_goes_back_with_the_leaving_sound()
    {
        _game.EnterThroughTheChest();
        // The scene to return to, 4, waits on the stack while the maze is open, and going back
        // must take it off again.
        Assert.Equal(4, GameFlowManager.instance!.scenePrefs!.detailSceneStack.Single().sceneId);
        _game.ClearPotions();
        _game.PutAvatarOn(13, 2);
        _game.PressArrow("down");
        _game.ReleaseArrow();
        // Stops on the chest's state and not on the scene, so the sound is checked at the touch
        // itself.
        for (var i = 0; i < 30 && !Chest.isActive; i++) _game.Host.Step();

        Assert.True(Chest.isActive);
        Assert.True(_game.IsSounding(Constants.SOUND_NAVIGATION_FROM_DETAIL));
        // One more frame is given for the save to reach the file.
        _game.Host.Step();
        Assert.Contains("\"id\":68,\"isVisible\":true,\"isActive\":true", _game.SaveFile(Constants.GAME_ITEMS_DATA_PREFS), StringComparison.Ordinal);
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.Empty(GameFlowManager.instance.scenePrefs.detailSceneStack);
        Assert.Equal("chest_closed_unlocked", ChestLook);
    }

    [Fact]
    public void A_second_touch_of_the_key_while_the_room_loads_does_nothing()
    {
        _game.EnterThroughTheChest();
        _game.ClearPotions();
        var key = _game.Host.Get<KeyController>("avatar");
        var keyCollider = _game.Host.Get<Collider2D>("maze_key");
        _game.PutAvatarOn(13, 2);
        _game.PressArrow("down");
        _game.ReleaseArrow();
        for (var i = 0; i < 30 && !Chest.isActive; i++) _game.Host.Step();
        // The load must still be pending here, or the extra touches would not fall into the gap
        // this test is about.
        Assert.True(_game.Runtime.Scenes.IsLoadPending);

        // The handler is called directly with the key's collider, as a repeated contact would do.
        // A touch that counted again could move the chest past variant 1 or change the scene gone
        // back to.
        key.OnTriggerEnter(keyCollider);
        key.OnTriggerEnter(keyCollider);
        _game.Settle();

        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.Equal(4, GameFlowManager.instance!.GetSelectedScene()!.sceneId);
        Assert.Equal(1, Chest.selectedVariant);
    }

    [Fact]
    public void A_chest_the_key_has_already_unlocked_stays_as_it_is_when_the_key_is_reached_again()
    {
        // Sets up by hand the state that the key leaves behind, so that reaching the key again has
        // something it could wrongly advance.
        Chest.isActive = true;
        Chest.selectedVariant = 1;
        Chest.Update();
        // In through the scene position a cut-short return left behind, not through the chest.
        _game.Enter(MazePlay.Wall);
        _game.Enter(MazePlay.Scene);
        StepOntoTheKey();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.Equal(1, Chest.selectedVariant);
        Assert.Equal("chest_closed_unlocked", ChestLook);
    }

    [Fact]
    public void The_locked_chest_opens_the_maze_and_never_its_lid()
    {
        _game.Enter(MazePlay.Wall);
        Assert.Equal("chest_closed_locked", ChestLook);
        Assert.False(_game.Shows("chest/chest_contents"));
        _game.TapChest();
        Assert.True(_game.IsSounding(Constants.SOUND_NAVIGATION_TO_DETAIL));
        _game.Settle();
        Assert.Equal(MazePlay.Scene, _game.Showing);
        // Going into the maze must not touch the chest: it stays at variant 0 and inactive until
        // the key is reached.
        Assert.Equal(0, Chest.selectedVariant);
        Assert.False(Chest.isActive);
    }

    [Fact]
    public void Unlocked_a_tap_lifts_the_lid_and_the_next_looks_inside_and_it_stays_open_after_a_restart()
    {
        Unlock();
        // Made after the unlocking, so that the saves of that part do not count as the tap's.
        var watch = new SaveWatch(_folder);
        _game.TapChest();
        Assert.True(_game.IsSounding(Constants.SOUND_SWITCH));
        Assert.Equal(2, Chest.selectedVariant);
        _game.Host.Step();
        Assert.Equal("chest_opened", ChestLook);
        Assert.True(_game.Shows("chest/chest_contents"));
        Assert.Contains(Constants.GAME_ITEMS_DATA_PREFS, watch.ChangedFiles());
        Assert.Equal(MazePlay.Wall, _game.Showing);

        // The same tap now means something else: with the lid up it leads into the detail scene.
        _game.TapChest();
        _game.Settle();
        Assert.Equal(Constants.SCENE_ROOM1_WALL4_CHEST_DETAIL, _game.Showing);
        _game.Host.Tap("room_controls/nav_down");
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.Equal("chest_opened", ChestLook);

        // The first game is closed before the second opens the same folder. The open lid must come
        // from the save, and the first tap must go straight inside.
        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.Enter(MazePlay.Wall);
        Assert.Equal("chest_opened", ChestLook);
        _game.TapChest();
        _game.Settle();
        Assert.Equal(Constants.SCENE_ROOM1_WALL4_CHEST_DETAIL, _game.Showing);
    }

    /// <summary>
    /// For each thing in the chest: the sprite to tap in the detail scene, its item id, and the
    /// object that shows it on the wall.
    /// </summary>
    public static TheoryData<string, int, string> Tips => new()
    {
        { "unicorn_horn_pickup", 55, "chest_tip_horn" },
        { "jam_pickup", 21, "chest_tip_jam" },
        { "chest_paper_piece", 92, "chest_tip_paper" },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void The_open_chest_on_the_wall_shows_what_still_lies_inside(string pickup, int item, string tip)
    {
        Unlock();
        _game.TapChest();
        _game.Host.Step();
        // All the tips must show before anything is taken, or the missing one at the end would
        // prove nothing.
        Assert.All(Tips.Select(t => (string)t[2]), t => Assert.True(_game.Shows("chest/chest_contents/" + t), t));

        _game.TapChest();
        _game.Settle();
        _game.TapSprite(pickup);
        _game.Host.StepSeconds(0.5);
        Assert.True(_game.Item(item).hasBeenCollected);
        _game.Host.Tap("room_controls/nav_down");
        _game.Settle();

        Assert.False(_game.Shows("chest/chest_contents/" + tip));
        // Taking one thing hides its own tip only.
        Assert.All(Tips.Select(t => (string)t[2]).Where(t => t != tip), t => Assert.True(_game.Shows("chest/chest_contents/" + t), t));
    }

    [Fact]
    public void A_game_dropped_in_the_frame_the_key_is_met_continues_on_the_wall_with_the_chest_unlocked()
    {
        _game.EnterThroughTheChest();
        _game.ClearPotions();
        _game.PutAvatarOn(13, 2);
        _game.PressArrow("down");
        _game.ReleaseArrow();
        for (var i = 0; i < 30 && !Chest.isActive; i++) _game.Host.Step();
        Assert.True(Chest.isActive);

        // The game is dropped without settling, so the wall has not been reached yet; the
        // unlocking must already be in the files.
        _game.Abandon();
        _game = new RealGame(dataFolder: _folder);
        GameFlowManager.instance!.StartGame();
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.Equal("chest_closed_unlocked", ChestLook);
    }

    [Fact]
    public void A_game_dropped_in_the_middle_of_a_walk_continues_in_the_maze_from_its_start_and_leads_back_to_the_wall()
    {
        _game.EnterThroughTheChest();
        _game.ClearPotions();
        // The arrow is still held when the game is dropped four frames later, so the avatar is
        // caught while walking.
        _game.PressArrow("right");
        _game.Host.Step(4);

        _game.Abandon();
        _game = new RealGame(dataFolder: _folder);
        GameFlowManager.instance!.StartGame();
        _game.Settle();
        Assert.Equal(MazePlay.Scene, _game.Showing);
        // The place in the maze is not kept: the avatar is back on the start cell (1, 9).
        Assert.Equal(new Engine.Tilemaps.Cell(1, 9), _game.CellOfAvatar());
        Assert.False(Chest.isActive);
        // The way back to the wall must have survived the restart, though this game never went in
        // through the chest.
        _game.Host.Tap("maze_camera/room_controls/nav_down");
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.Equal("chest_closed_locked", ChestLook);
    }

    [Fact]
    public void Leaving_the_maze_mid_walk_leaves_the_chest_locked_and_the_room_s_music_on()
    {
        _game.EnterThroughTheChest();
        _game.PressArrow("right");
        _game.Host.Step(3);
        _game.ReleaseArrow();
        _game.Host.Tap("maze_camera/room_controls/nav_down");
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.False(Chest.isActive);
        Assert.Equal(0, Chest.selectedVariant);
        // The maze's music has to give way to the room's when the player leaves without the key,
        // too.
        Assert.True(_game.IsSounding(Constants.GAME_MUSIC_1));
        Assert.False(_game.IsSounding(Constants.MAZE_MUSIC_1));
        Assert.Empty(_game.Errors);
    }
}
