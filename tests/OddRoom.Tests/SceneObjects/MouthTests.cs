/*
 * Plays the mouth through RoomPlay: the pill fed to the tongue brings out the plant a second
 * later, and the teeth crush the dried plant to a crunch heard twice. Tests put items straight
 * into the collected state, select them and tap sprites, then step time and check animator states,
 * sounds, item flags and the save. Several of them leave or restart halfway, because item state is
 * set at the tap while the visible sequence takes seconds. The plant's variant tells its
 * condition: 0 fresh, 1 dried, 2 crushed.
 */
using OddRoom.Engine.Animation;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Rendering;
using OddRoom.SceneObjects.Mouth;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.SceneObjects;

/// <summary>The mouth, its tongue and its teeth: the pill fed, the plant grown, the dried plant crushed.</summary>
public sealed class MouthTests : IDisposable
{
    private const string CloseUp = "Room1Wall3Cut1";
    private const string Wall = "Room1Wall3";
    private const int Pill = 29, Plant = 28, Brush = 17;

    private readonly RoomPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Looked up afresh on each use, as are the other components below, so that after a scene is
    /// left and entered again the test sees the current object and not one from the earlier visit.
    /// </summary>
    private Animator TongueAnimator => _play.Host.Get<Animator>("tongue");

    private Animator PlantAnimator => _play.Host.Get<Animator>("jaanqua_plant");

    private AudioSource Crunch => _play.Host.Get<AudioSource>("teeth");

    private TeethController Teeth => _play.Host.Get<TeethController>("teeth");

    /// <summary>The tongue where it hangs below the lips, as a player feeding it would tap.</summary>
    private void TapTongue() => _play.TapSprite("tongue", 0.5f, 0.3f);

    /// <summary>The gold tooth of the upper row.</summary>
    private void TapTeeth() => _play.TapSprite("teeth", 0.675f, 0.53f);

    /// <summary>
    /// The pill is marked collected without being found in play, and must be selected before the
    /// tap, since a bare tap on the tongue does nothing. The mouth's close-up has to be showing
    /// already.
    /// </summary>
    private void Feed()
    {
        _play.Collected(Pill);
        _play.Select(Pill);
        TapTongue();
    }

    [Fact]
    public void Fed_the_pill_the_tongue_rolls_it_in_and_a_second_later_the_plant_grows_out_to_be_picked()
    {
        _play.Enter(CloseUp);
        Assert.True(_play.Game.Shows("tongue"));
        Assert.False(_play.Game.Shows("tongue/pill"));
        Assert.False(_play.Game.Shows("jaanqua_plant"));

        Feed();
        Assert.True(_play.Item(Pill).hasBeenUsed);
        Assert.Null(_play.Selected);
        Assert.Equal("Tongue", TongueAnimator.CurrentState.Name);
        // Compares the whole list of playing sounds, so an extra sound, such as the locked one,
        // fails as well as a missing one.
        Assert.Equal(["EatSound"], _play.Playing());
        // The pill lies on the tongue as it rolls in.
        Assert.True(_play.Game.Shows("tongue/pill"));
        Assert.False(_play.Game.Shows("jaanqua_plant"));

        // 0.9 s and then 0.15 s more put the checks on either side of the one-second delay: at 0.9
        // s the plant must still be absent, at 1.05 s it must be there and growing.
        _play.Host.StepSeconds(0.9);
        Assert.False(_play.Game.Shows("jaanqua_plant"));
        Assert.False(_play.Item(Plant).isVisible);
        _play.Host.StepSeconds(0.15);
        Assert.True(_play.Game.Shows("jaanqua_plant"));
        Assert.True(_play.Item(Plant).isVisible);
        Assert.Contains("GrowSound", _play.Playing());
        Assert.Equal("PlantGrow", PlantAnimator.CurrentState.Name);
        Assert.True(_play.Host.Find("jaanqua_plant").LocalScale.X < 1.8f, "the plant grows from small");

        // The eating lasts about two seconds; then the tongue is drawn in and the plant stands grown.
        _play.Host.StepSeconds(1.2);
        // By now 0.9 + 0.15 + 1.2 = 2.25 s have passed since the feeding, which covers both the
        // two seconds of eating and the plant's growth.
        Assert.Equal("TongueGone", TongueAnimator.CurrentState.Name);
        Assert.Equal(0f, _play.Host.Get<SpriteRenderer>("tongue").Color.a);
        Assert.Equal("PlantGrown", PlantAnimator.CurrentState.Name);
        Assert.Equal(1.8f, _play.Host.Find("jaanqua_plant").LocalScale.X, 3);

        _play.TapSprite("jaanqua_plant", 0.5f, 0.6f);
        // The pick-up is not finished at the tap; the flag, the toolbox and the hidden plant are
        // checked once it has had 0.4 s.
        _play.Host.StepSeconds(0.4);
        Assert.True(_play.Item(Plant).hasBeenCollected);
        Assert.Contains(Plant, _play.Toolbox());
        Assert.False(_play.Game.Shows("jaanqua_plant"));

        // Gone on every later visit: the tongue and the plant.
        _play.LeaveCloseUp();
        _play.Enter(CloseUp);
        Assert.False(_play.Game.Shows("tongue"));
        Assert.False(_play.Game.Shows("jaanqua_plant"));
        Assert.Empty(_play.Game.Errors);
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("quit")]
    [InlineData("kill")]
    public void Left_within_the_second_after_feeding_the_plant_is_there_grown_on_return(string how)
    {
        _play.Enter(CloseUp);
        Feed();
        // Only 0.3 s into the delay of one second, so the plant has not been revealed when the
        // scene is left or the game ends.
        _play.Host.StepSeconds(0.3);

        switch (how)
        {
            case "leave":
                _play.LeaveCloseUp();
                // Leaving does not reveal the plant. The used pill is the only trace of the
                // feeding, and the next visit has to work out the grown plant from it.
                Assert.False(_play.Item(Plant).isVisible);
                _play.Quiet();
                // Sounds still running are silenced first, so that a GrowSound heard after this
                // entry could only come from the entry itself.
                _play.EnterNow(CloseUp);
                break;
            default:
                // "quit" and "kill" share this branch and differ only in whether the restart goes
                // through quitting. In both, the used pill must already have reached the save.
                _play.Restart(quit: how == "quit");
                Assert.True(_play.Item(Pill).hasBeenUsed);
                Assert.False(_play.Item(Plant).isVisible);
                // Starting the game must lead back to the close-up it was left in, which the check
                // of Showing below confirms for all three ways.
                OddRoom.Flow.GameFlowManager.instance!.StartGame();
                _play.Game.Settle();
                break;
        }
        Assert.Equal(CloseUp, _play.Game.Showing);
        Assert.False(_play.Game.Shows("tongue"));
        // Shown at once, without the growing and its sound.
        Assert.True(_play.Game.Shows("jaanqua_plant"));
        Assert.Equal("PlantGrown", PlantAnimator.CurrentState.Name);
        Assert.Equal(1.8f, _play.Host.Find("jaanqua_plant").LocalScale.X, 3);
        Assert.DoesNotContain("GrowSound", _play.Playing());
        // The plant is drawn as soon as the scene is entered, while the item's flag and the save
        // are checked a frame later.
        _play.Host.Step();
        Assert.True(_play.Item(Plant).isVisible);
        Assert.Contains("\"id\":28,\"isVisible\":true", _play.SaveFile(Constants.GAME_ITEMS_DATA_PREFS));

        // Waits past the one-second delay, so that a growth still scheduled from the feeding would
        // be heard here.
        _play.Host.StepSeconds(1.5);
        Assert.DoesNotContain("GrowSound", _play.Playing());
        _play.TapSprite("jaanqua_plant", 0.5f, 0.6f);
        _play.Host.StepSeconds(0.4);
        Assert.True(_play.Item(Plant).hasBeenCollected);
        Assert.Empty(_play.Game.Errors);
    }

    [Fact]
    public void Left_while_the_plant_grows_it_stands_grown_on_return()
    {
        _play.Enter(CloseUp);
        Feed();
        // 1.4 s after the feeding is 0.4 s into the growth: the plant is already revealed but not
        // yet at its full scale of 1.8.
        _play.Host.StepSeconds(1.4);
        Assert.Equal("PlantGrow", PlantAnimator.CurrentState.Name);

        _play.LeaveCloseUp();
        _play.EnterNow(CloseUp);
        Assert.Equal("PlantGrown", PlantAnimator.CurrentState.Name);
        Assert.Equal(1.8f, _play.Host.Find("jaanqua_plant").LocalScale.X, 3);
        Assert.False(_play.Game.Shows("tongue"));
    }

    [Fact]
    public void Anything_but_the_pill_is_refused_by_the_mouth_and_a_bare_tap_does_nothing()
    {
        _play.Enter(CloseUp);
        TapTongue();
        Assert.Empty(_play.Playing());

        _play.Collected(Brush);
        _play.Select(Brush);
        TapTongue();
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Equal(Brush, _play.Selected?.id);
        _play.Quiet();
        // On the lips as well.
        _play.TapSprite("mouth", 0.5f, 0.8f);
        Assert.Equal(["LockedSound"], _play.Playing());
        // Longer than the delay before the plant appears, so a feeding wrongly started by the
        // brush would have shown itself by now.
        _play.Host.StepSeconds(1.5);
        Assert.False(_play.Item(Brush).hasBeenUsed);
        Assert.Equal("TongueIdle", TongueAnimator.CurrentState.Name);
        Assert.False(_play.Game.Shows("jaanqua_plant"));
    }

    [Fact]
    public void The_teeth_crush_the_dried_plant_with_a_crunch_at_0_and_0_8_s_and_it_stays_in_hand()
    {
        // Variant 1 is the dried plant, the only condition the teeth accept.
        _play.Collected(Plant, variant: 1);
        _play.Enter(CloseUp);
        _play.Select(Plant);
        Assert.Equal(0.8f, Crunch.ClipLength, 3);

        TapTeeth();
        // The tap has already used up a frame, so one frame is taken off to count from the start
        // of the crunch. Without it the times below would come out short.
        var start = _play.Game.Runtime.Time.TimeSinceStart - _play.Host.FrameTime;
        Assert.Equal(2, _play.Item(Plant).selectedVariant);
        Assert.Equal(Plant, _play.Selected?.id);
        Assert.False(_play.Item(Plant).hasBeenUsed);
        Assert.Equal("jaanqua_plant_crushed", _play.Item(Plant).GetActualSprite()?.Name);
        Assert.True(Crunch.IsPlaying);
        Assert.True(Teeth.IsCrushPlaying);
        Assert.Equal("teeth_clenched", _play.Game.SpriteOf("teeth"));

        // A second tap while they chew finds the plant crushed: nothing new, no clack.
        TapTeeth();
        // Playing does not list the crunch, which comes from the teeth's own AudioSource and is
        // still running here; an empty list therefore means no locked sound.
        Assert.Empty(_play.Playing());

        var restarts = new List<double>();
        var last = Crunch.PlaybackPosition;
        while (Teeth.IsCrushPlaying)
        {
            _play.Host.Step();
            // The clip is 0.8 s long and is played twice in a row. A playback position lower than
            // in the frame before means it began again, and the time of that frame is noted.
            if (Crunch.IsPlaying && Crunch.PlaybackPosition < last) restarts.Add(_play.Game.Runtime.Time.TimeSinceStart - start);
            last = Crunch.PlaybackPosition;
        }
        var ended = _play.Game.Runtime.Time.TimeSinceStart - start;
        var frame = _play.Host.FrameTime;
        Assert.Single(restarts);
        // Events are seen only at frame ends, hence the margin of a few frames. The restart is due
        // at 0.8 s and the end at 2 x 0.8 = 1.6 s.
        Assert.InRange(restarts[0], 0.8 - frame, 0.8 + 2 * frame);
        Assert.InRange(ended, 1.6 - frame, 1.6 + 3 * frame);
        Assert.Equal("teeth", _play.Game.SpriteOf("teeth"));
        _play.Host.Step();
        Assert.Contains("\"id\":28", _play.SaveFile(Constants.GAME_ITEMS_DATA_PREFS));
        Assert.Equal(2, _play.Item(Plant).selectedVariant);
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// With sounds switched off the crunch still plays, at volume 0. The teeth's sequence thus runs
    /// the same way whether or not it can be heard.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 0.4f)]
    [InlineData(false, 0.4f, 0f)]
    public void The_crunch_plays_at_the_players_volume(bool soundsOn, float volume, float heard)
    {
        GlobalPrefsManager.instance!.SetVolume(volume);
        GlobalPrefsManager.instance.SetSoundsEnabled(soundsOn);
        _play.Collected(Plant, variant: 1);
        _play.Enter(CloseUp);
        _play.Select(Plant);
        TapTeeth();
        Assert.True(Crunch.IsPlaying);
        Assert.Equal(heard, Crunch.Volume, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_fresh_or_the_crushed_plant_and_other_things_are_refused_by_the_teeth(int variant)
    {
        _play.Collected(Plant, variant);
        _play.Collected(Brush);
        _play.Enter(CloseUp);
        foreach (var item in new[] { Plant, Brush })
        {
            _play.Select(item);
            TapTeeth();
            Assert.Equal(["LockedSound"], _play.Playing());
            Assert.False(Crunch.IsPlaying);
            Assert.Equal(item, _play.Selected?.id);
            // Silences the refusal of the plant, so that the locked sound found for the brush is a
            // new one.
            _play.Quiet();
        }
        Assert.Equal(variant, _play.Item(Plant).selectedVariant);
        // With nothing in hand the teeth do nothing.
        _play.Deselect();
        TapTeeth();
        Assert.Empty(_play.Playing());
        Assert.False(Crunch.IsPlaying);
    }

    [Fact]
    public void Left_in_the_middle_of_the_crunch_the_plant_stays_crushed_and_the_teeth_are_open_on_return()
    {
        _play.Collected(Plant, variant: 1);
        _play.Enter(CloseUp);
        _play.Select(Plant);
        TapTeeth();
        // Stops 0.2 s into a crunch of 1.6 s. The variant is changed at the tap, so the plant is
        // crushed in the save even though the teeth never finished.
        _play.Host.StepSeconds(0.2);

        _play.Restart(quit: false);
        Assert.Equal(2, _play.Item(Plant).selectedVariant);
        OddRoom.Flow.GameFlowManager.instance!.StartGame();
        _play.Game.Settle();
        Assert.Equal("teeth", _play.Game.SpriteOf("teeth"));
        Assert.False(Teeth.IsCrushPlaying);
        Assert.False(Crunch.IsPlaying);
    }

    [Fact]
    public void The_wall_shows_the_tongue_until_the_pill_is_eaten_and_the_plant_while_it_stands_in_the_mouth()
    {
        _play.Enter(Wall);
        Assert.True(_play.Game.Shows("wall_mouth/wall_mouth_tongue"));
        Assert.False(_play.Game.Shows("wall_mouth/wall_mouth_plant"));

        _play.Enter(CloseUp);
        Feed();
        // Past the one-second delay, so the plant has been revealed before the wall is shown.
        _play.Host.StepSeconds(1.2);
        _play.LeaveCloseUp();
        Assert.False(_play.Game.Shows("wall_mouth/wall_mouth_tongue"));
        Assert.True(_play.Game.Shows("wall_mouth/wall_mouth_plant"));

        _play.Enter(CloseUp);
        _play.TapSprite("jaanqua_plant", 0.5f, 0.6f);
        _play.Host.StepSeconds(0.4);
        _play.LeaveCloseUp();
        Assert.False(_play.Game.Shows("wall_mouth/wall_mouth_tongue"));
        Assert.False(_play.Game.Shows("wall_mouth/wall_mouth_plant"));
    }
}
