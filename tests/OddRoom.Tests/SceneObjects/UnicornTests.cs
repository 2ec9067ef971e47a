/*
 * Plays the unicorn's close-up and the wall view with a real game on its own data folder. Giving
 * the horn reveals it on the painting and spawns a bone that falls to the rail, and the tests
 * follow that bone through its object in the scene and its saved record. They leave, quit or
 * abandon the game at different moments and check where the bone and the horn are found
 * afterwards. Restart swaps the game but keeps the folder, so state carries over only through the
 * saves.
 */
using System.Numerics;
using OddRoom.Engine.Particles;
using OddRoom.Flow;
using OddRoom.SceneObjects.Unicorn;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The unicorn painting, its horn and the bone it drops, close up and on the wall.</summary>
public sealed class UnicornTests : IDisposable
{
    private const string CloseUp = "Room1Wall3Cut2";
    private const string Wall = "Room1Wall3";
    private const int Horn = 55;
    private const int BoneItem = 14;

    private static readonly Vector3 RevealPosition = new(1.5f, 2.0f, 0);

    // The floor is the top of the frame's lower rail; the bone's box is 0.7 high.
    private const float RestingY = -3.15f + 0.35f;

    private readonly string _folder = Play.NewDataFolder();
    private RealGame _game;

    public UnicornTests() => _game = new RealGame(dataFolder: _folder);

    public void Dispose()
    {
        _game.Dispose();
        Play.DeleteFolder(_folder);
    }

    /// <summary>
    /// Null when no bone is there, and an exception when there are two. A bone already marked for
    /// destruction is not counted, so one just picked up reads as gone.
    /// </summary>
    private Bone? TheBone() => _game.Runtime.FindAll<Bone>().SingleOrDefault(b => !b.Object.IsDestroyPending);

    /// <summary>
    /// Looked up afresh on each use, so after Restart it gives the new game's record, not one held
    /// by the old game.
    /// </summary>
    private GameItem BoneRecord => _game.Item(BoneItem);

    /// <summary>Taps the horse's body, the middle of the picture, as a player would.</summary>
    private void TapUnicorn() => _game.TapSprite("unicorn", 0.55f, 0.45f);

    /// <summary>
    /// Needs the close-up to be entered already, because the tap aims at the painting's sprite.
    /// </summary>
    private void GiveHorn()
    {
        _game.Select(Horn);
        TapUnicorn();
    }

    /// <summary>
    /// With quit true the game is notified and disposed; with false both calls are left out and
    /// Abandon is used. Either way the next game opens the same folder, and the caller still has to
    /// enter a scene.
    /// </summary>
    private void Restart(bool quit = true)
    {
        if (quit)
        {
            _game.Runtime.Platform.NotifyQuitting();
            _game.Dispose();
        }
        else
        {
            _game.Abandon();
        }
        _game = new RealGame(dataFolder: _folder);
    }

    [Fact]
    public void Tapped_without_its_horn_the_unicorn_neighs_and_nothing_else_happens()
    {
        _game.Enter(CloseUp);
        TapUnicorn();
        Assert.True(_game.IsClipSounding("HorseNeigh"));
        Assert.False(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        Assert.Null(TheBone());
        Assert.False(_game.Shows("unicorn/unicorn_horn"));

        // Something else in hand: it neighs too, and the thing stays in hand.
        _game.Host.StepSeconds(2);
        _game.Select(21);
        TapUnicorn();
        Assert.True(_game.IsClipSounding("HorseNeigh"));
        // Item 21 stays selected and unused, unlike the horn, which leaves the hand when it is
        // accepted.
        Assert.Equal(21, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.False(_game.Item(21).hasBeenUsed);
        Assert.Null(TheBone());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Given_its_horn_the_unicorn_shows_it_in_smoke_and_drops_a_bone_that_falls_onto_the_rail()
    {
        _game.Enter(CloseUp);
        GiveHorn();

        Assert.True(_game.Shows("unicorn/unicorn_horn"));
        Assert.True(_game.Item(Horn).hasBeenUsed);
        Assert.True(_game.Item(Horn).isVisible);
        Assert.Null(ToolboxManager.instance!.GetSelectedGameItem());
        Assert.True(_game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        Assert.True(_game.IsSounding(Constants.SOUND_BONE_REVEAL_FART));
        Assert.False(_game.IsClipSounding("HorseNeigh"));
        Assert.NotEmpty(_game.Host.Find("unicorn/unicorn_horn").GetComponentsInChildren<ParticleSystem>());
        Assert.Contains(_game.Host.Log.Lines, l => l.Text == "OnStateEnter: unicorn_horn");

        // Spawned at the reveal place in the frame of the tap, and already falling in it.
        var bone = TheBone()!;
        // X must match exactly to four decimals, while Y may lie up to 0.05 lower, between 1.95
        // and 2.0, because the fall has begun.
        Assert.Equal(RevealPosition.X, bone.Object.Position.X, 4);
        Assert.InRange(bone.Object.Position.Y, RevealPosition.Y - 0.05f, RevealPosition.Y);
        // Known at once, in the same frame as the horn: a quit now still finds the bone.
        Assert.True(BoneRecord.hasAlreadyBeenRevealed);
        // The record still holds the reveal place, not the height already fallen to; the resting
        // place replaces it later.
        Assert.Equal(RevealPosition, BoneRecord.position);

        // Half a second in, the bone must be strictly between the two ends: RestingY is -3.15 +
        // 0.35 = -2.8, so Y lies from -2.7 to 1.9.
        _game.Host.StepSeconds(0.5);
        Assert.InRange(bone.Object.Position.Y, RestingY + 0.1f, RevealPosition.Y - 0.1f);
        _game.Host.StepSeconds(1.5);
        Assert.Equal(RestingY, bone.Object.Position.Y, 2);
        Assert.Equal(RevealPosition.X, bone.Object.Position.X, 3);
        // Where it came to rest is saved then.
        Assert.Equal(bone.Object.Position, BoneRecord.position);
        // By now the horn's animation has left its state, and its scale must be back at exactly
        // one.
        Assert.Contains(_game.Host.Log.Lines, l => l.Text == "StateExit: unicorn_horn");
        Assert.Equal(Vector3.One, _game.Host.Find("unicorn/unicorn_horn").LocalScale);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_bone_left_lying_is_back_where_it_rested_on_the_next_visit_and_the_wall_shows_it_and_the_horn()
    {
        _game.Enter(Wall);
        Assert.False(_game.Shows("wall_unicorn_painting/wall_unicorn_horn"));
        Assert.False(_game.Shows("wall_unicorn_painting/wall_bone"));
        _game.Enter(CloseUp);
        GiveHorn();
        _game.Host.StepSeconds(2);
        // Vector3 is a value type, so this copy stays valid after the scene and its bone are gone.
        var rested = TheBone()!.Object.Position;

        _game.Enter(Wall);
        Assert.True(_game.Shows("wall_unicorn_painting/wall_unicorn_horn"));
        Assert.True(_game.Shows("wall_unicorn_painting/wall_bone"));
        // On the small painting's rail, under the horse's tail, as in the close-up.
        var view = _game.Host.Find("wall_unicorn_painting/wall_bone").LocalPosition;
        Assert.Equal(0.29f, view.X, 2);
        Assert.Equal(-1.0f, view.Y, 2);

        _game.Enter(CloseUp);
        Assert.Equal(rested, TheBone()!.Object.Position);
        Assert.True(_game.Shows("unicorn/unicorn_horn"));
        Assert.Equal(Vector3.One, _game.Host.Find("unicorn/unicorn_horn").LocalScale);
        // A further second must not move the bone: one put back at rest neither sinks nor falls
        // again.
        _game.Host.StepSeconds(1);
        Assert.Equal(rested, TheBone()!.Object.Position);
        // Counts without TheBone's filter, so a leftover bone that is waiting to be destroyed
        // would fail here too.
        Assert.Single(_game.Runtime.FindAll<Bone>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bone_lying_there_is_picked_up_after_a_restart_or_after_a_quit_that_skipped_the_tear_down(bool quit)
    {
        _game.Enter(CloseUp);
        GiveHorn();
        _game.Host.StepSeconds(2);
        var rested = TheBone()!.Object.Position;

        Restart(quit);
        GameFlowManager.instance!.StartGame();
        _game.Settle();
        // StartGame has to lead back to the close-up, the scene showing when the last game ended,
        // even when that game was abandoned.
        Assert.Equal(CloseUp, _game.Showing);
        var bone = TheBone()!;
        Assert.Equal(rested, bone.Object.Position);
        Assert.True(_game.Shows("unicorn/unicorn_horn"));

        // The bone's picture, not its box's middle.
        _game.TapSprite(bone.Object.Path, 0.3f, 0.6f);
        Assert.True(_game.IsSounding(Constants.SOUND_COLLECT));
        // Collecting is not checked in the frame of the tap, where only the sound is; the record
        // and the toolbox are read 0.4 seconds later.
        _game.Host.StepSeconds(0.4);
        Assert.True(BoneRecord.hasBeenCollected);
        Assert.Contains(BoneRecord, ToolboxManager.instance!.GetToolboxItems());
        Assert.Null(TheBone());

        // Gone for good: neither the close-up nor the wall shows it again.
        Restart(quit);
        // The wall is entered before the close-up, so its picture of the bone has to follow from
        // the saved record alone.
        _game.Enter(Wall);
        Assert.False(_game.Shows("wall_unicorn_painting/wall_bone"));
        Assert.True(_game.Shows("wall_unicorn_painting/wall_unicorn_horn"));
        _game.Enter(CloseUp);
        Assert.Null(TheBone());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_game_dropped_while_the_bone_falls_and_the_horn_snaps_drops_the_bone_again_and_shows_the_horn_whole()
    {
        _game.Enter(CloseUp);
        GiveHorn();
        _game.Host.StepSeconds(0.3);
        // Makes sure the game is dropped in the middle of the horn's animation; otherwise the
        // checks on its scale below would prove little.
        Assert.Equal("HornSnap", _game.Host.Get<Engine.Animation.Animator>("unicorn/unicorn_horn").CurrentState.Name);

        Restart(quit: false);
        // The game was dropped before the bone landed and without leaving the scene, so the record
        // still has the reveal place and the bone falls from there again.
        Assert.Equal(RevealPosition, BoneRecord.position);
        _game.Enter(CloseUp);
        Assert.True(_game.Shows("unicorn/unicorn_horn"));
        Assert.Equal(Vector3.One, _game.Host.Find("unicorn/unicorn_horn").LocalScale);
        var bone = TheBone()!;
        Assert.Equal(RevealPosition.X, bone.Object.Position.X, 4);
        // The lower limit of 0.5 leaves room for the bone to have started falling while the scene
        // was entered, yet is far above the rail at -2.8.
        Assert.InRange(bone.Object.Position.Y, 0.5f, RevealPosition.Y);
        _game.Host.StepSeconds(2);
        Assert.Equal(RestingY, bone.Object.Position.Y, 2);
        Assert.Equal(bone.Object.Position, BoneRecord.position);
    }

    [Fact]
    public void Leaving_while_the_bone_falls_and_the_horn_snaps_finds_both_settled_on_return()
    {
        _game.Enter(CloseUp);
        GiveHorn();
        _game.Host.StepSeconds(0.2);
        var midAir = TheBone()!.Object.Position;
        Assert.InRange(midAir.Y, RestingY + 0.5f, RevealPosition.Y);

        _game.Enter(Wall);
        // Leaving the scene saves the place in mid-air, whereas the abandoned game above kept the
        // reveal place.
        Assert.Equal(midAir, BoneRecord.position);
        _game.Enter(CloseUp);
        Assert.Equal(Vector3.One, _game.Host.Find("unicorn/unicorn_horn").LocalScale);
        _game.Host.StepSeconds(2);
        // The second fall starts from the saved mid-air place and has to end on the same rail.
        Assert.Equal(RestingY, TheBone()!.Object.Position.Y, 2);
        Assert.Single(_game.Runtime.FindAll<Bone>());
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The flag and the place are varied separately: either the flag or a place away from the
    /// origin is enough for a bone to lie there, and only the row with neither has none.
    /// </summary>
    public static TheoryData<bool, float, float, bool> SavedBones => new()
    {
        // Revealed flag, saved x and y, and whether a bone lies there.
        { false, 0, 0, false },
        // A bone revealed and saved at the very origin is still a bone.
        { true, 0, 0, true },
        { true, -2, RestingY, true },
        // A bone of an older save, known only by its place.
        { false, 2.5f, RestingY, true },
    };

    [Theory]
    [MemberData(nameof(SavedBones))]
    public void A_revealed_bone_is_put_back_wherever_it_was_saved_even_at_the_origin(bool revealed, float x, float y, bool lies)
    {
        var record = BoneRecord;
        record.hasAlreadyBeenRevealed = revealed;
        record.position = new Vector3(x, y, 0);
        // The record is changed and updated before a scene is entered, so the bone comes from
        // saved data without the horn being given.
        record.Update();

        _game.Enter(CloseUp);
        Assert.Equal(lies, TheBone() is not null);
        _game.Enter(Wall);
        Assert.Equal(lies, _game.Shows("wall_unicorn_painting/wall_bone"));
        // The row without a bone ends here, as there is no position left to compare.
        if (!lies) return;

        // Put back where it was saved, from where it falls if it was not at rest.
        _game.Enter(CloseUp);
        Assert.Equal(x, TheBone()!.Object.Position.X, 4);
        // For a bone saved at the origin the range is -0.1 to 0.0001, which allows for a little
        // falling. For one saved on the rail it is -2.9 to 0.0001, and the check after two more
        // seconds pins it to -2.8.
        Assert.InRange(TheBone()!.Object.Position.Y, Math.Min(y, 0) - 0.1f, Math.Max(y, 0) + 1e-4f);
        _game.Host.StepSeconds(2);
        Assert.Equal(RestingY, TheBone()!.Object.Position.Y, 2);
        Assert.Equal(x, TheBone()!.Object.Position.X, 3);
    }
}
