/*
 * Plays the ending at the mirror in a real game: giving the smoke item starts a timed run of
 * animation, smoke, fade and outro, and the tests look at it just before and just after each
 * moment. EnterMirror sets the stage, TapIlvara gives whatever is selected, and StepTo moves the
 * game's clock to a time counted from the tap. Other tests break into that run by tapping, leaving
 * or killing the game, then check what was kept. Those that restart use a folder of their own
 * through OnOwnFolder, which swaps the shared game and puts a fresh one back.
 */
using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Input;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.SceneObjects.Mirror;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>Ilvara's mirror, the end of the room, played through the real game.</summary>
public sealed class MirrorTests : IDisposable
{
    private const string Mirror = "Room1Wall2Mirror";
    private const int KoopalooSmoke = 65;

    // Ilvara's face, high in the glass: what a player taps.
    private static readonly Vector3 Face = new(-2.407f, 1.9f, 0);

    /// <summary>
    /// Replaced by the tests that restart, so the helpers below reach the game through this field
    /// at each use and keep no part of it.
    /// </summary>
    private RealGame _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Hosting.HeadlessHost Host => _game.Host;

    /// <summary>
    /// Looked up anew each time, because leaving and coming back, or a restart, brings another
    /// mirror object.
    /// </summary>
    private Animator Ilvara => Host.Get<Animator>("mirror");

    private string Sprite => Host.Get<SpriteRenderer>("mirror").Sprite!.Name;

    /// <summary>
    /// First throws if no sound has this name, so a misspelt name fails loudly instead of passing
    /// as silence.
    /// </summary>
    private static bool Playing(string sound) => AudioManager.instance!.sounds.First(s => s.name == sound).source!.IsPlaying;

    /// <summary>The sounds playing, the music and the tap's own click aside.</summary>
    private static IEnumerable<string> Sounding() =>
        AudioManager.instance!.sounds.Where(s => s.source!.IsPlaying && s.name != Constants.GAME_MUSIC_1 && s.name != Constants.SOUND_FINGER_TAP).Select(s => s.name);

    /// <summary>
    /// The smoke is a root of the scene, so only roots are counted. One already marked for
    /// destruction is left out, though it may still be listed.
    /// </summary>
    private int Smokes => _game.Runtime.SceneRoots.Count(r => r.Name == "mirror_smoke" && !r.IsDestroyPending);

    /// <summary>
    /// Counts whole log lines, so a scene loaded twice shows as 2 even if the second load looks
    /// just like the first on screen.
    /// </summary>
    private int Loads(string scene) => Host.Log.Lines.Count(l => l.Text == $"Scene {scene} loaded");

    private string VeilState => _game.Runtime.FindWithTag(GameFlowManager.TransitionTag)!.GetComponent<Animator>()!.CurrentState.Name;

    /// <summary>The mirror close-up, entered from the sink wall as a player does, with the game music on.</summary>
    private void EnterMirror()
    {
        _game.Enter("Room1Wall2");
        // As after the menu's continue: the game music and the play time run.
        AudioManager.instance!.PlayGameMusic();
        GameManager.instance!.ResumeGameTime();
        Host.Tap("hotspot_mirror");
        _game.Settle();
        Assert.Equal(Mirror, _game.Showing);
        Host.Step(30);
    }

    /// <summary>Plays on a data folder of its own, then goes back to a fresh game for the other tests.</summary>
    private void OnOwnFolder(Action<string> play)
    {
        // The finally block runs even when a check fails. The game is disposed before its folder
        // is deleted, and the new one gives Dispose a live game to close.
        var data = Play.NewDataFolder();
        try
        {
            play(data);
        }
        finally
        {
            _game.Dispose();
            _game = new RealGame();
            Play.DeleteFolder(data);
        }
    }

    /// <summary>A game of its own on that folder, at the mirror, giving Ilvara the smoke.</summary>
    private void GiveTheSmokeOn(string data)
    {
        _game.Dispose();
        _game = new RealGame(dataFolder: data);
        // The tests that later choose Continue in the menu mark the intro as shown first.
        GlobalPrefsManager.instance!.HasBeenIntroShown(true);
        EnterMirror();
        _game.Select(KoopalooSmoke);
        TapIlvara();
    }

    /// <summary>Drops the game without the quit path, as when the process is killed, and starts it again.</summary>
    private void Killed(string data)
    {
        // Abandon takes the place of Dispose here, so the next game finds just what had been saved
        // up to that moment.
        _game.Abandon();
        _game = new RealGame(dataFolder: data);
    }

    /// <summary>Past the splash, Continue in the menu.</summary>
    private void ContinueFromTheMenu()
    {
        Host.StepSeconds(3.2);
        _game.Settle();
        Host.TapUi("ui/buttons/continue");
        _game.Settle();
    }

    private void TapIlvara()
    {
        Host.TapAt(Face);
    }

    /// <summary>Steps until the game's clock has moved on by <paramref name="seconds"/> since <paramref name="from"/>.</summary>
    private void StepTo(double from, double seconds)
    {
        while (_game.Runtime.Time.TimeSinceStart < from + seconds - 1e-6) Host.Step();
    }

    [Fact]
    public void Ilvara_waits_in_her_mirror_beckoning_and_the_mirror_answers_taps_all_over_its_frame()
    {
        EnterMirror();
        Assert.True(Ilvara.CurrentState.IsName("ilvara_idle"));
        Assert.True(Ilvara.CurrentState.IsLooping);
        var frames = new HashSet<string>();
        // 200 frames are enough to see the whole loop. The set keeps each sprite name once, so a
        // missing frame or a foreign one fails the comparison.
        for (var i = 0; i < 200; i++)
        {
            Host.Step();
            frames.Add(Sprite);
        }
        Assert.Equal(["ilvara_idle_1", "ilvara_idle_2", "ilvara_idle_3", "ilvara_idle_4"], frames.Order(StringComparer.Ordinal));

        // The collider lies over the drawn frame, and a tap anywhere on it reaches the mirror (but
        // where the way back's arrow lies over the frame's corner).
        var collider = Host.Get<BoxCollider2D>("mirror");
        var frame = Host.Get<SpriteRenderer>("mirror_frame").Bounds;
        var area = collider.Bounds;
        // The left, right and top edges are held to the frame; the bottom is left out of the
        // check.
        Assert.True(area.Min.X >= frame.Min.X && area.Max.X <= frame.Max.X && area.Max.Y <= frame.Max.Y, $"the collider {area.Min}..{area.Max} reaches beyond the frame {frame.Min}..{frame.Max}");
        for (var i = 0; i < 5; i++)
        for (var j = 0; j < 5; j++)
        {
            // The same 0.05 to 0.95 grid as for the kitchen's things, but its lower edge is never
            // below -4.6. For a collider from -6 to 4 the points would run from -4.6 + 8.6 * 0.05
            // = -4.17 up to 3.57.
            var point = new Vector2(area.Min.X + area.Size.X * (0.05f + 0.225f * i), Math.Max(area.Min.Y, -4.6f) + (area.Max.Y - Math.Max(area.Min.Y, -4.6f)) * (0.05f + 0.225f * j));
            var hit = _game.Runtime.Pointer.ColliderAt(point);
            if (hit?.Object.Path == "room_controls/nav_down") continue;
            Assert.True(hit == collider, $"a tap at {point} reaches {hit?.Object.Path ?? "nothing"}");
        }
        // The hand shows over her.
        Host.MovePointer(Host.ToScreen(Face));
        Assert.Equal(CursorShape.Pointer, _game.Runtime.Screen.Cursor);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_koopaloo_smoke_makes_her_smoke_then_smoke_fills_the_screen_the_scene_fades_and_the_outro_starts_without_the_game_music()
    {
        EnterMirror();
        _game.Select(KoopalooSmoke);
        TapIlvara();
        // Read straight after the tap; the times below are counted from it and not from the step
        // before, so small overruns do not add up.
        var tapped = _game.Runtime.Time.TimeSinceStart;
        Assert.True(Ilvara.CurrentState.IsName(MirrorController.smokeAnimState));
        Assert.False(Ilvara.CurrentState.IsLooping);
        Assert.Equal(3f, Ilvara.CurrentState.Length, 2);
        Assert.Contains(Constants.SOUND_LIGHTER_FLICK, Sounding());
        Assert.Equal(0, Smokes);
        // The item is not spent: it stays selected in the toolbox.
        Assert.False(_game.Item(KoopalooSmoke).hasBeenUsed);
        Assert.Equal(KoopalooSmoke, ToolboxManager.instance!.GetSelectedGameItem()?.id);

        StepTo(tapped, 1.0);
        Assert.Equal("ilvara_smoke_3", Sprite);
        StepTo(tapped, 2.9);
        // The checks at 2.9 and 3.05 seconds close in on the third second, when the smoke, its
        // sound and the end of her words are due.
        Assert.Equal(0, Smokes);
        Assert.True(Host.Find("mirror_ilvara_says").ActiveSelf);
        Assert.False(Playing(Constants.SOUND_SMOKING));

        // Three seconds after the tap: the smoke rises from the middle of the world, and its sound.
        StepTo(tapped, 3.05);
        Assert.Equal(1, Smokes);
        var smoke = _game.Runtime.SceneRoots.Single(r => r.Name == "mirror_smoke");
        // With no parent and at the origin, the smoke does not move with the mirror or any other
        // object.
        Assert.Equal(Vector3.Zero, smoke.Position);
        Assert.Null(smoke.Parent);
        Assert.True(Playing(Constants.SOUND_SMOKING));
        Assert.Equal("ilvara_smoke_6", Sprite);
        // Her words do not stay over the smoke.
        Assert.False(Host.Find("mirror_ilvara_says").ActiveSelf);
        StepTo(tapped, 4.5);
        Assert.True(smoke.Find("smoke_bank_left")!.GetComponent<SpriteRenderer>()!.Color.a > 0.9f, "the smoke has not come up");

        // Her three seconds, two more, then the fade; a second later the outro.
        StepTo(tapped, 4.95);
        // Five seconds is her three plus two more, so the veil still stands in its opening state
        // at 4.95 and has begun to fade at 5.05.
        Assert.Equal("FadeIn", VeilState);
        StepTo(tapped, 5.05);
        Assert.Equal("FadeOut", VeilState);
        StepTo(tapped, 5.95);
        // The outro is due at six seconds. Just before that the mirror must still be showing and
        // the play time still running.
        Assert.Equal(Mirror, _game.Showing);
        Assert.True(GameManager.instance!.isGamePlaying);
        StepTo(tapped, 6.05);
        _game.Settle();
        Assert.Equal("Outro1", _game.Showing);
        Assert.False(Playing(Constants.GAME_MUSIC_1));
        Assert.True(Playing(Constants.INTRO_MUSIC_1));
        // The room is escaped: the play time stops there, and is kept.
        Assert.False(GameManager.instance.isGamePlaying);
        // The time in memory and the saved one must be equal, as a later start of the game reads
        // the saved one.
        Assert.Equal(GameManager.instance.gameTime, GlobalPrefsManager.instance!.GetGameTime());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Taps_while_the_ending_runs_start_nothing_more()
    {
        EnterMirror();
        _game.Select(KoopalooSmoke);
        TapIlvara();
        var tapped = _game.Runtime.Time.TimeSinceStart;
        StepTo(tapped, 1.0);
        // The share of the animation played so far, about a third after one of its three seconds.
        // Starting over would drop it to near zero.
        var time = Ilvara.CurrentState.NormalizedTime;
        TapIlvara();
        Assert.True(Ilvara.CurrentState.NormalizedTime >= time, "the animation started over");
        // The first flick has ended by now, so hearing it would mean that the second tap had
        // started the ending again.
        Assert.False(Playing(Constants.SOUND_LIGHTER_FLICK));
        StepTo(tapped, 5.5);
        // This tap falls between the start of the fade at five seconds and the outro at six.
        TapIlvara();
        StepTo(tapped, 6.05);
        _game.Settle();
        // Leaves time for a second outro to load if one had been set off, so that the count of 1
        // means something.
        Host.StepSeconds(4);
        Assert.Equal("Outro1", _game.Showing);
        Assert.Equal(1, Loads("Outro1"));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(10, Constants.SOUND_LOCKED)]
    [InlineData(63, Constants.SOUND_LOCKED)]
    public void Without_the_koopaloo_smoke_she_only_waits_and_a_wrong_item_is_refused(int item, string? sound)
    {
        EnterMirror();
        // Item 0 stands for an empty hand, where nothing is selected and no sound is expected.
        if (item > 0) _game.Select(item);
        TapIlvara();
        Assert.Equal(sound is null ? [] : [sound], Sounding());
        Assert.True(Ilvara.CurrentState.IsName("ilvara_idle"));
        // Longer than the six seconds the ending takes, so one started by mistake would have
        // reached the outro.
        Host.StepSeconds(7);
        Assert.Equal(Mirror, _game.Showing);
        Assert.Equal(0, Smokes);
        Assert.True(Ilvara.CurrentState.IsName("ilvara_idle"));
        if (item > 0)
        {
            Assert.Equal(item, ToolboxManager.instance!.GetSelectedGameItem()?.id);
            Assert.False(_game.Item(item).hasBeenUsed);
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Leaving_in_the_middle_of_the_ending_calls_it_off_and_it_can_be_done_again()
    {
        EnterMirror();
        _game.Select(KoopalooSmoke);
        TapIlvara();
        // Once the smoke is out and she has stopped talking.
        Host.StepSeconds(3.5);
        Assert.False(Host.Find("mirror_ilvara_says").ActiveSelf);
        Host.Tap("room_controls/nav_down");
        _game.Settle();
        Assert.Equal("Room1Wall2", _game.Showing);
        // Far past the moment the outro was due, so the ending was really called off and not just
        // delayed.
        Host.StepSeconds(8);
        Assert.Equal("Room1Wall2", _game.Showing);
        Assert.Equal(0, Loads("Outro1"));

        Host.Tap("hotspot_mirror");
        _game.Settle();
        // The mirror is back at its beginning: she idles, no smoke is left over and her words show
        // again, so the same steps must lead to the outro.
        Assert.True(Ilvara.CurrentState.IsName("ilvara_idle"));
        Assert.Equal(0, Smokes);
        Assert.True(Host.Find("mirror_ilvara_says").ActiveSelf);
        TapIlvara();
        Host.StepSeconds(6.2);
        _game.Settle();
        Assert.Equal("Outro1", _game.Showing);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Quitting_in_the_middle_of_the_ending_continues_at_the_mirror_with_the_smoke_in_hand()
    {
        OnOwnFolder(data =>
        {
            GiveTheSmokeOn(data);
            // Breaks in between the smoke at three seconds and the fade at five.
            Host.StepSeconds(3.5);
            Host.Step();
            Killed(data);
            ContinueFromTheMenu();
            Assert.Equal(Mirror, _game.Showing);
            Assert.True(Ilvara.CurrentState.IsName("ilvara_idle"));
            Assert.Equal(0, Smokes);
            Assert.Contains(ToolboxManager.instance!.GetToolboxItems(), i => i.id == KoopalooSmoke);

            // The smoke is still in the toolbox after the restart, and the test selects it again
            // before giving it.
            _game.Select(KoopalooSmoke);
            TapIlvara();
            Host.StepSeconds(6.2);
            _game.Settle();
            Assert.Equal("Outro1", _game.Showing);
            Assert.Empty(_game.Errors);
        });
    }

    [Fact]
    public void Quitting_in_the_middle_of_the_outro_continues_at_the_mirror_with_the_play_time_of_the_escape()
    {
        OnOwnFolder(data =>
        {
            GiveTheSmokeOn(data);
            Host.StepSeconds(6.2);
            _game.Settle();
            Assert.Equal("Outro1", _game.Showing);
            var escaped = GameManager.instance!.gameTime;
            Host.StepSeconds(8);
            Killed(data);
            // Compared before Continue, which sets the play time running again. The eight seconds
            // of the outro must not have been added.
            Assert.Equal(escaped, GameManager.instance!.gameTime);
            ContinueFromTheMenu();
            Assert.Equal(Mirror, _game.Showing);
            Assert.Contains(ToolboxManager.instance!.GetToolboxItems(), i => i.id == KoopalooSmoke);
            Assert.Empty(_game.Errors);
        });
    }

    [Fact]
    public void After_the_ending_the_menu_continues_at_the_mirror_with_the_play_time_of_the_escape()
    {
        GlobalPrefsManager.instance!.HasBeenIntroShown(true);
        EnterMirror();
        _game.Select(KoopalooSmoke);
        TapIlvara();
        Host.StepSeconds(6.2);
        _game.Settle();
        var escaped = GameManager.instance!.gameTime;
        Assert.Equal("Outro1", _game.Showing);
        // Escape leaves the outro for the credits, and the second one leaves the credits for the
        // menu.
        Host.PressKey(Key.Escape);
        _game.Settle();
        Assert.Equal("EndingCredits", _game.Showing);
        Host.StepSeconds(10);
        Host.PressKey(Key.Escape);
        _game.Settle();
        Assert.Equal("MainMenu", _game.Showing);
        // Neither the outro nor the ten seconds of credits may count as play time, in memory or in
        // the save.
        Assert.Equal(escaped, GameManager.instance.gameTime);
        Assert.Equal(escaped, GlobalPrefsManager.instance.GetGameTime());

        Host.TapUi("ui/buttons/continue");
        _game.Settle();
        Assert.Equal(Mirror, _game.Showing);
        Assert.Contains(ToolboxManager.instance!.GetToolboxItems(), i => i.id == KoopalooSmoke);
        Assert.True(GameManager.instance.isGamePlaying);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("Room1Wall2")]
    [InlineData(Mirror)]
    public void The_mirror_and_its_wall_write_nothing_at_rest(string scene)
    {
        EnterMirror();
        // The wall is reached from the mirror by the way back, so both cases have the mirror visit
        // behind them.
        if (scene != Mirror)
        {
            Host.Tap("room_controls/nav_down");
            _game.Settle();
        }
        Assert.Equal(scene, _game.Showing);
        // A few frames pass first, so that what entering the scene sets off is not taken for a
        // write at rest.
        Host.Step(10);
        AtRest.AssertNothingWritten(_game, 240);
    }
}
