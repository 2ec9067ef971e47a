/*
 * Drives the running game through its public input and reads the result back from the scene, so
 * each test covers the whole path from pad or key to mover, marker, avatar, animator, sound and
 * camera. A test places the avatar on a known cell, presses or holds something, steps a counted
 * number of frames and then compares cells, positions or component values. One cell takes 8
 * frames, so the step counts are chosen to end inside a move or well after it. The expected values
 * depend on the maze layout around row 9 and column 3.
 */
using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Tilemaps;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Maze;

/// <summary>Walking the maze cell by cell on the pad's arrows and the keys, stopped by walls, with the flashlight, the animation, the footsteps and the camera.</summary>
public sealed class MazeWalkTests : IDisposable
{
    private readonly RealGame _game = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so every case starts
    /// with its own game already inside the maze and no walk carries over into the next.
    /// </summary>
    public MazeWalkTests()
    {
        _game.EnterThroughTheChest();
        _game.ClearPotions();
    }

    public void Dispose() => _game.Dispose();

    private Cell At => _game.CellOfAvatar();

    /// <summary>
    /// Looked up again on each read, as Footsteps is, so a test gets the component the avatar has
    /// at that moment and not one kept from before a scene change.
    /// </summary>
    private Animator AvatarAnimator => _game.Host.Get<Animator>("avatar");

    private AudioSource Footsteps => _game.Host.Get<AudioSource>("avatar");

    [Fact]
    public void The_chest_leads_into_the_maze_with_the_avatar_on_its_start_cell_and_the_way_back_to_the_wall()
    {
        Assert.Equal(MazePlay.Scene, _game.Showing);
        Assert.Equal(new Cell(1, 9), At);
        Assert.Empty(_game.Errors);
        Assert.True(_game.IsSounding(Constants.MAZE_MUSIC_1));

        // The way back is tested with both tracks: the room's music must start and the maze's must
        // stop, so two tracks playing together would fail.
        _game.Host.Tap("maze_camera/room_controls/nav_down");
        _game.Settle();
        Assert.Equal(MazePlay.Wall, _game.Showing);
        Assert.True(_game.IsSounding(Constants.GAME_MUSIC_1));
        Assert.False(_game.IsSounding(Constants.MAZE_MUSIC_1));
    }

    [Fact]
    public void A_tap_on_an_arrow_walks_one_cell_and_a_held_arrow_walks_cell_after_cell_without_a_pause()
    {
        // Press and release come before any frame is stepped, yet a whole cell is walked: the
        // shortest tap must still count. The 20 frames leave room for the 8 that one cell takes.
        _game.PressArrow("right");
        _game.ReleaseArrow();
        _game.Host.Step(20);
        Assert.Equal(new Cell(2, 9), At);
        Assert.Equal(MazePlay.Centre(2, 9), _game.Avatar().Position);

        // Held: the marker moves on every 8 frames (1 unit at 7.5 units a second, 60 frames a second).
        _game.PutAvatarOn(5, 9);
        // Holds the frame numbers at which the marker's cell changes. With 8 frames a cell from
        // (5, 9), changes at 8 and 16 leave no idle frame between cells; a pause would push the
        // second one later.
        var advances = new List<int>();
        _game.PressArrow("right");
        var last = _game.MarkerCell();
        for (var frame = 1; frame <= 17; frame++)
        {
            _game.Host.Step();
            if (_game.MarkerCell() != last) advances.Add(frame);
            last = _game.MarkerCell();
        }
        _game.ReleaseArrow();
        Assert.Equal([8, 16], advances);
        // By frame 17 the third cell has been started, so letting go there still carries the
        // avatar on to (8, 9), not back to (7, 9).
        _game.Host.Step(30);
        Assert.Equal(new Cell(8, 9), At);
    }

    public static TheoryData<string, int, int, int, int> Walls => new()
    {
        // From a cell, an arrow towards a wall: no step.
        { "up", 1, 9, 1, 9 },
        { "left", 1, 9, 1, 9 },
        { "down", 1, 9, 1, 9 },
        { "right", 3, 9, 3, 9 },
        // And along a corridor to its end.
        { "down", 3, 9, 3, 7 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_wall_stops_the_avatar_and_then_it_stands_with_its_lamp_off(string arrow, int x, int y, int endX, int endY)
    {
        _game.PutAvatarOn(x, y);
        _game.PressArrow(arrow);
        // Enough for the longest row: from (3, 9) down to (3, 7) is two cells, 16 frames, and the
        // rest shows that the avatar stays there with the arrow still held.
        _game.Host.Step(60);
        Assert.Equal(new Cell(endX, endY), At);
        Assert.Equal(MazePlay.Centre(endX, endY), _game.Marker().Position);
        Assert.False(_game.Shows("avatar/flashlight"));
        Assert.Equal((0f, 0f, 0f), (AvatarAnimator.GetFloat("Horizontal"), AvatarAnimator.GetFloat("Vertical"), AvatarAnimator.GetFloat("Speed")));
        _game.ReleaseArrow();
    }

    [Fact]
    public void Two_arrows_of_different_axes_held_together_make_no_step()
    {
        _game.PutAvatarOn(3, 9);
        // Both keys go down before the first frame is stepped, so the game never sees one of them
        // alone. A frame in between would let the first key start a walk.
        _game.Host.Input.HoldKey(Key.Down);
        _game.Host.Input.HoldKey(Key.Left);
        _game.Host.Step(30);
        Assert.Equal(new Cell(3, 9), At);
        Assert.False(_game.Shows("avatar/flashlight"));
        Assert.Equal(0f, AvatarAnimator.GetFloat("Speed"));
    }

    [Fact]
    public void Letting_go_of_left_while_right_is_held_stops_the_avatar_at_its_next_cell()
    {
        _game.PutAvatarOn(2, 9);
        var mover = _game.Mover();
        _game.Host.Input.HoldKey(Key.Left);
        _game.Host.Step();
        _game.Host.Input.HoldKey(Key.Right);
        _game.Host.Step();
        // The later key wins while both are held, but this changes only the axis: the move to the
        // left that is already under way goes on to its cell.
        Assert.Equal(1f, mover.horizontalAxis);
        _game.Host.Input.ReleaseKey(Key.Left);
        _game.Host.Step();
        // Releasing the earlier key clears the axis even though Right is still down, so a key that
        // merely stays held does not take over again.
        Assert.Equal(0f, mover.horizontalAxis);
        _game.Host.Step(30);
        // It had set off left; it stops there, although right is still held.
        Assert.Equal(new Cell(1, 9), At);
        Assert.Equal(MazePlay.Centre(1, 9), _game.Marker().Position);
    }

    [Theory]
    [InlineData(Key.Right, Key.Left)]
    [InlineData(Key.Left, Key.Right)]
    [InlineData(Key.D, Key.A)]
    [InlineData(Key.A, Key.Right)]
    public void Rolling_from_one_key_to_its_opposite_in_one_frame_walks_the_new_way(Key first, Key then)
    {
        _game.PutAvatarOn(7, 9);
        var mover = _game.Mover();
        _game.Host.Input.HoldKey(first);
        _game.Host.Step();
        // Release and press share one frame, so the new press must survive the clearing that a
        // release causes. The second axis check, 40 frames later, shows that it also lasts.
        _game.Host.Input.ReleaseKey(first);
        _game.Host.Input.HoldKey(then);
        _game.Host.Step();
        var way = then is Key.Right or Key.D ? 1f : -1f;
        Assert.Equal(way, mover.horizontalAxis);
        _game.Host.Step(40);
        Assert.Equal(way, mover.horizontalAxis);
        Assert.NotEqual(new Cell(7, 9), At);
        _game.Host.Input.ReleaseKey(then);
    }

    public static TheoryData<Key, string> Keys => new()
    {
        { Key.Right, "right" }, { Key.D, "right" },
        { Key.Down, "down" }, { Key.S, "down" },
        { Key.Left, "left" }, { Key.A, "left" },
        { Key.Up, "up" }, { Key.W, "up" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_arrow_keys_and_WASD_walk_like_the_pad_and_show_its_key_held(Key key, string arrow)
    {
        // Each key starts on a cell whose way is open.
        var (x, y) = arrow switch { "right" => (1, 9), "down" => (3, 9), "left" => (3, 9), _ => (3, 7) };
        _game.PutAvatarOn(x, y);
        _game.Host.Input.HoldKey(key);
        // One frame is enough to show the pressed sprite and to commit to a whole cell, which is
        // why the key can be released before the avatar arrives.
        _game.Host.Step();
        Assert.Equal("maze_pad_" + arrow + "_pressed", _game.Host.Get<Engine.UI.Image>(MazePlay.Pad(arrow)).ShownSprite?.Name);
        _game.Host.Input.ReleaseKey(key);
        _game.Host.Step(20);
        var step = MazePlay.Step(arrow);
        Assert.Equal(new Cell(x + (int)step.X, y + (int)step.Y), At);
        Assert.Equal("maze_pad_" + arrow, _game.Host.Get<Engine.UI.Image>(MazePlay.Pad(arrow)).ShownSprite?.Name);
    }

    public static TheoryData<string, int, int, float, string> Facings => new()
    {
        { "right", 1, 9, 270f, "WalkRight" },
        { "left", 3, 9, 90f, "WalkLeft" },
        { "down", 3, 9, 180f, "WalkDown" },
        { "up", 3, 7, 0f, "WalkUp" },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void While_it_walks_the_flashlight_points_the_way_and_the_animation_walks_that_way(string arrow, int x, int y, float angle, string state)
    {
        _game.PutAvatarOn(x, y);
        _game.PressArrow(arrow);
        // Three frames fall inside the first cell's 8, so lamp, angle and animation are read in
        // mid-walk.
        _game.Host.Step(3);
        var step = MazePlay.Step(arrow);
        Assert.True(_game.Shows("avatar/flashlight"));
        // The lamp's zero angle points up and grows anticlockwise: left is 90, down 180 and right
        // 270.
        Assert.Equal(angle, _game.Host.Find("avatar/flashlight").EulerAngles.Z, 3);
        Assert.Equal((step.X, step.Y, 1f), (AvatarAnimator.GetFloat("Horizontal"), AvatarAnimator.GetFloat("Vertical"), AvatarAnimator.GetFloat("Speed")));
        Assert.Equal(state, AvatarAnimator.CurrentState.Name);
        _game.ReleaseArrow();
        _game.Host.Step(20);
        // Cutting the first four letters, "Walk", keeps the direction: "WalkLeft" becomes
        // "StandLeft", so the avatar must stand facing the way it last walked.
        Assert.Equal("Stand" + state[4..], AvatarAnimator.CurrentState.Name);
        Assert.False(_game.Shows("avatar/flashlight"));
    }

    [Fact]
    public void The_footsteps_loop_while_it_walks_finish_their_pass_when_it_stops_and_loop_on_when_it_sets_off_again()
    {
        Assert.False(Footsteps.IsPlaying);
        _game.PressArrow("right");
        _game.Host.Step(4);
        Assert.True(Footsteps.IsPlaying && Footsteps.Loop);
        Assert.Equal("MazeWalkLoop", Footsteps.Clip?.Name);
        Assert.Equal(0.8f * AudioManager_MaxVolume(), Footsteps.Volume, 3);
        _game.ReleaseArrow();
        // Four frames were walked before the release, so the cell ends after about four more and
        // the remaining frames are spent standing.
        _game.Host.Step(12);
        // Standing: the pass plays out, then silence.
        Assert.False(Footsteps.Loop);
        Assert.True(Footsteps.IsPlaying);

        // Off again before the pass has ended: the steps go on looping.
        _game.PressArrow("right");
        _game.Host.Step(2);
        Assert.True(Footsteps.IsPlaying && Footsteps.Loop);
        _game.ReleaseArrow();
        _game.Host.StepSeconds(2);
        Assert.False(Footsteps.IsPlaying);
    }

    private static float AudioManager_MaxVolume() => OddRoom.Interaction.AudioManager.GetMaxVolume();

    [Fact]
    public void The_camera_closes_an_eighth_of_its_gap_to_the_avatar_each_frame()
    {
        _game.PutAvatarOn(3, 7);
        var camera = _game.Host.Find("maze_camera");
        // The avatar stands still, so this target holds for the whole test. The camera keeps 10
        // units in front of it on Z, and the gap check below ensures there is a distance to close.
        var target = _game.Avatar().Position + new Vector3(0, 0, -10);
        var gap = target - camera.Position;
        Assert.True(gap.Length() > 1f);
        _game.Host.Step();
        // Closing an eighth leaves 7/8, or 0.875, of the gap. After two seconds, 120 such frames,
        // about a ten-millionth of it remains, far below the 0.01 allowed.
        Assert.Equal(gap.Length() * 0.875f, (target - camera.Position).Length(), 3);
        _game.Host.StepSeconds(2);
        Assert.True((target - camera.Position).Length() < 0.01f);
        Assert.Equal(-10f, camera.Position.Z, 3);
    }

    [Fact]
    public void Standing_still_logs_nothing_frame_after_frame()
    {
        // Walks first so that the avatar has come to rest after a real move, then takes the line
        // count once the messages of that move are written.
        _game.Walk("right", 1);
        _game.Host.Step(5);
        var lines = _game.Host.Log.Lines.Count;
        _game.Host.Step(120);
        Assert.Equal(lines, _game.Host.Log.Lines.Count);
    }
}
