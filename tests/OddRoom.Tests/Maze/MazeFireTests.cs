/*
 * Plays a whole game on a data folder of its own and checks that a maze fire, once touched, is lit
 * and stays lit through the save file in that folder. The constructor starts the game, enters the
 * maze and clears the random potions, and each test then goes on from the start cell. Tests of a
 * restart put a second game on the same folder into the shared field, so what survives can only
 * have come from disk. The first game has to be closed or abandoned before the second is made.
 */
using OddRoom.Maze;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Maze;

/// <summary>The fires: dark until walked into, then lit and saved by their place, on every later visit and after a restart.</summary>
public sealed class MazeFireTests : IDisposable
{
    /// <summary>
    /// The centre of cell (3, 5) and no rotation, as the game writes a fire's id: 3 + 0.5 and 5 +
    /// 0.5, each with one decimal. Moving the fire in the scene changes its id, and this text with
    /// it.
    /// </summary>
    private const string Fire2Id = "(3.5, 5.5, 0.0)_(0.0, 0.0, 0.0)";
    /// <summary>
    /// This name hides System.IO.File inside the class, so file calls below are written out in
    /// full.
    /// </summary>
    private const string File = Constants.MAZE_LIGHTS_PREFS;

    private readonly string _folder = Play.NewDataFolder();
    /// <summary>
    /// Not readonly, because restart tests replace it; Dispose closes whichever game is current.
    /// </summary>
    private RealGame _game;

    public MazeFireTests()
    {
        _game = new RealGame(dataFolder: _folder);
        _game.EnterThroughTheChest();
        _game.ClearPotions();
    }

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    private bool FileExists => System.IO.File.Exists(Path.Combine(_folder, File));

    private static readonly string[] Fires = ["fire_1", "fire_2", "fire_3"];

    private bool Lit(string fire) => _game.Shows(fire + "/light");

    /// <summary>Next to the fire at (3, 5), then one cell left into it.</summary>
    private void WalkIntoFire2()
    {
        _game.PutAvatarOn(4, 5);
        _game.Walk("left", 1);
    }

    [Fact]
    public void On_a_first_visit_every_fire_is_dark_and_no_light_file_exists()
    {
        Assert.All(Fires, f => Assert.False(Lit(f), f));
        Assert.All(Fires, f => Assert.False(_game.Host.Get<FireController>(f).hasBeenActivated));
        Assert.False(FileExists);
        Assert.Equal(Fire2Id, _game.Host.Get<FireController>("fire_2").uniqueId);
    }

    [Fact]
    public void The_first_touch_lights_a_fire_with_its_sound_and_saves_one_lit_entry()
    {
        // Both this walk and its save are finished on return, so the file can be read at once.
        WalkIntoFire2();
        Assert.True(Lit("fire_2"));
        Assert.False(Lit("fire_1") || Lit("fire_3"));
        Assert.True(_game.IsSounding(Constants.SOUND_MAZE_FIRE));
        // Three dollar signs make only triple braces an insertion, which leaves the JSON's closing
        // double braces as plain text.
        Assert.Equal($$$"""{"data":{"lights":[{"id":"{{{Fire2Id}}}","isEnabled":true}]}}""", _game.SaveFile(File));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Touching_a_lit_fire_again_makes_no_sound_and_leaves_the_file_as_it_was()
    {
        WalkIntoFire2();
        var saved = _game.SaveFile(File);
        _game.Walk("right", 1);
        // The first touch's sound has to run out here, or the check after the second touch could
        // hear the old one.
        _game.Host.StepSeconds(2);
        Assert.False(_game.IsSounding(Constants.SOUND_MAZE_FIRE));

        _game.Walk("left", 1);
        Assert.False(_game.IsSounding(Constants.SOUND_MAZE_FIRE));
        Assert.True(Lit("fire_2"));
        Assert.Equal(saved, _game.SaveFile(File));
    }

    [Fact]
    public void A_fire_lit_before_shows_its_light_from_the_first_frame_of_the_next_visit_and_after_a_restart()
    {
        WalkIntoFire2();
        _game.Host.Tap("maze_camera/room_controls/nav_down");
        _game.Settle();

        // The frame that completes the load is the first one shown.
        _game.TapChest();
        // Steps frame by frame instead of settling, since extra frames would hide a light that
        // comes on late. Five frames is the limit for the load.
        for (var i = 0; i < 5 && _game.Showing != MazePlay.Scene; i++) _game.Host.Step();
        Assert.Equal(MazePlay.Scene, _game.Showing);
        Assert.True(Lit("fire_2"));
        // The avatar is back at the start, where an unlit fire's cell is above 0.9 dark, so this
        // light can only be the fire's.
        Assert.True(_game.Host.Get<MazeDarkness>("maze_darkness").DarknessAt(new(3, 5)) < 0.2f, "the lit fire's cell is still dark");

        _game.Dispose();
        _game = new RealGame(dataFolder: _folder);
        _game.EnterThroughTheChest();
        Assert.True(Lit("fire_2"));
        Assert.False(Lit("fire_1") || Lit("fire_3"));
    }

    [Fact]
    public void A_game_dropped_right_after_the_touch_keeps_the_fire_lit()
    {
        WalkIntoFire2();
        // Takes the place of Dispose, so the test fails if the fire is written only when the game
        // closes.
        _game.Abandon();
        _game = new RealGame(dataFolder: _folder);
        _game.EnterThroughTheChest();
        Assert.True(Lit("fire_2"));
    }

    [Fact]
    public void A_new_game_puts_every_fire_out()
    {
        WalkIntoFire2();
        _game.Host.Step();
        GameManager.instance!.StartNewGame();
        _game.Host.Step();
        Assert.False(FileExists);
        _game.EnterThroughTheChest();
        Assert.All(Fires, f => Assert.False(Lit(f), f));
    }

    [Fact]
    public void A_damaged_light_file_reads_as_no_fire_lit_and_is_kept_aside()
    {
        // The constructor's game has already been in the maze without a light file, so it is
        // closed first and a new game meets the damaged one.
        _game.Dispose();
        System.IO.File.WriteAllText(Path.Combine(_folder, File), """{"data":{"lights":[{"id":"","isEnabled":true}]}}""");
        _game = new RealGame(dataFolder: _folder);
        _game.EnterThroughTheChest();
        Assert.All(Fires, f => Assert.False(Lit(f), f));
        Assert.True(System.IO.File.Exists(Path.Combine(_folder, File + ".corrupt")));
        // The save layer says which file it could not use; nothing else goes wrong.
        Assert.NotEmpty(_game.Errors);
        Assert.All(_game.Errors, e => Assert.Contains(File, e, StringComparison.Ordinal));
        Assert.Null(_game.Runtime.Fatal);
    }
}
