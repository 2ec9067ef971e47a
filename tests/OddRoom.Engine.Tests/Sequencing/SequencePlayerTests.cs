/*
 * Steps a SequencePlayer through small YAML sequences on a headless host and checks its clips,
 * signals, end actions and bindings at exact playhead times. Each test calls Start, which writes
 * and loads the sequence and scene, then advances frames with Host.Step or Host.StepSeconds.
 * Results come from the player, from bound objects or from the Journal, where probe clips, their
 * mixer and signal calls leave lines in order. The first frame evaluates time 0, so n
 * uninterrupted frames leave the playhead at (n - 1) / 16 s. A clip covers its start but not its
 * end.
 */
using OddRoom.Engine.Audio;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Sequencing;

public sealed class SequencePlayerTests : IDisposable
{
    // Frames of 1/16 s keep every playhead time exact.
    private const float Frame = 0.0625f;

    private readonly TestWorld _world = new() { FrameTime = Frame };

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Looked up on each use, so it needs a loaded scene. It reads the object named Journal only; a
    /// journal on another object has to be fetched by that object's name.
    /// </summary>
    private List<string> Journal => Host.Get<SequenceJournal>("Journal").Lines;

    /// <summary>Writes the sequence T and a scene with a journal and a player of T, loads it, and returns the player.</summary>
    private SequencePlayer Start(string timeline, string player = "", string more = "", string bindings = """[{track: Probe, target: "@Journal"}]""")
    {
        // The arguments are pasted into the YAML without re-indenting: lines in player need eight
        // leading spaces to become fields of the SequencePlayer, and lines in more need two to
        // become further objects. A bindings argument replaces the default, so Probe is then
        // unbound unless it is listed again.
        _world.File("Timelines/T.yaml", timeline);
        _world.Scene("S", $$"""
            objects:
              - name: Journal
                components: [{type: SequenceJournal}]
              - name: Director
                components:
                  - type: SequencePlayer
                    sequence: T
                    bindings: {{bindings}}
            {{player}}
            {{more}}
            """);
        // The sequence names the track type "probe", which exists only for these tests, so it is
        // registered before the scene that uses the sequence is loaded.
        Host.Runtime.Sequencer.RegisterTrack<ProbeTrack, ProbeClip>("probe");
        Host.LoadScene("S");
        return Host.Get<SequencePlayer>("Director");
    }

    /// <summary>
    /// Comparing floats with == works because playhead times are whole sixteenths. Single also
    /// fails if the mixer ran twice, or not at all, at that time.
    /// </summary>
    private static float[] WeightsAt(ProbeMixer mixer, float time) => mixer.Frames.Single(f => f.Time == time).Weights;

    [Fact]
    public void A_clip_weight_rises_over_its_blend_in_holds_and_falls_over_its_blend_out()
    {
        // The clip spans 1 s to 3 s. At 1.125 s it is 0.125 s into a 0.5 s blend-in, so its weight
        // is 0.25; at 2.75 s it has 0.25 s left of a 1 s blend-out, again 0.25.
        var player = Start("""
            duration: 4
            tracks:
              - name: Probe
                type: probe
                clips:
                  - {start: 1, duration: 2, blendIn: 0.5, blendOut: 1, key: a}
            """);
        Host.StepSeconds(4);
        var mixer = (ProbeMixer)player.GetMixer("Probe")!;

        var expected = new Dictionary<float, float>
        {
            [0.9375f] = 0f, [1f] = 0f, [1.125f] = 0.25f, [1.25f] = 0.5f, [1.5f] = 1f, [2f] = 1f,
            [2.5f] = 0.5f, [2.75f] = 0.25f, [2.9375f] = 0.0625f, [3f] = 0f, [3.5f] = 0f,
        };
        foreach (var (time, weight) in expected) Assert.Equal(weight, WeightsAt(mixer, time)[0], 5);

        // The behaviour sees its own weight from its first frame (weight 0 at the very start) to its last.
        var behaviour = (ProbeBehaviour)player.GetClipBehaviours("Probe")[0];
        Assert.Equal((1f, 0f), behaviour.Frames[0]);
        // Index 4 is four frames after the clip's start: 1 + 4/16 = 1.25 s, half way through the
        // blend-in.
        Assert.Equal((1.25f, 0.5f), behaviour.Frames[4]);
        // One frame before 3 s: the behaviour gets no frame at the clip's end, though the mixer
        // still runs there and reports weight 0.
        Assert.Equal(2.9375f, behaviour.Frames[^1].Time);
    }

    [Fact]
    public void Overlapping_clips_each_keep_their_weight_and_the_mixer_runs_after_them()
    {
        // The clips overlap from 1 s to 2 s, where a fades out as b fades in. At 1.25 s a has 0.75
        // s of its blend-out left and b has done 0.25 s of its blend-in, so the weights are 0.75
        // and 0.25.
        var player = Start("""
            tracks:
              - name: Probe
                type: probe
                clips:
                  - {start: 0, duration: 2, blendOut: 1, key: a}
                  - {start: 1, duration: 2, blendIn: 1, key: b}
            """);
        Host.StepSeconds(3);
        var mixer = (ProbeMixer)player.GetMixer("Probe")!;

        Assert.Equal(2, mixer.CreatedWith);
        // The array has an entry for each clip of the track, so b is present with weight 0 before
        // it has started.
        Assert.Equal([1f, 0f], WeightsAt(mixer, 0.5f));
        Assert.Equal([0.75f, 0.25f], WeightsAt(mixer, 1.25f));
        Assert.Equal([0.5f, 0.5f], WeightsAt(mixer, 1.5f));
        Assert.Equal([0f, 1f], WeightsAt(mixer, 2.5f));

        // A whole frame inside the overlap, in order: both clips, then the mixer.
        var frameLines = Journal.SkipWhile(l => l != "start b").Skip(3).Take(3);
        // Skip(3) passes over "start b" and the two lines after it, so that the three taken begin
        // with the next frame and not in the middle of the one where b started.
        Assert.Equal(["frame a", "frame b", "mix"], frameLines);
    }

    [Fact]
    public void A_clip_starts_once_when_the_playhead_enters_and_ends_once_when_it_leaves()
    {
        Start("""
            duration: 2
            tracks:
              - name: Probe
                type: probe
                clips:
                  - {start: 0.5, duration: 0.5, key: a}
            """);
        // Runs 0.5 s beyond the sequence's 2 s, so a second start or end caused by reaching the
        // end of the sequence would be counted too.
        Host.StepSeconds(2.5);

        Assert.Equal(1, Journal.Count(l => l == "start a"));
        Assert.Equal(1, Journal.Count(l => l == "end a"));
        // 0.5 s at 16 frames a second.
        Assert.Equal(8, Journal.Count(l => l == "frame a"));
    }

    [Fact]
    public void The_custom_clip_fields_of_the_file_reach_the_behaviours_in_track_order()
    {
        var player = Start("""
            tracks:
              - name: Probe
                type: probe
                clips:
                  - {start: 0, duration: 1, key: intro_1}
                  - {start: 1, duration: 1, key: intro_2}
            """);
        // One frame at time 0 is enough: the behaviour of intro_2 already exists, with its key
        // filled in, although its clip starts only at 1 s.
        Host.Step();
        Assert.Equal(["intro_1", "intro_2"], player.GetClipBehaviours("Probe").Cast<ProbeBehaviour>().Select(b => b.key));
        Assert.Same(Host.Get<SequenceJournal>("Journal"), player.GetBinding("Probe"));
    }

    /// <summary>
    /// The probe clip makes the sequence 1 s long. Looping for 3.2 s passes the signal at 0.5, 1.5
    /// and 2.5 s and stops short of the fourth pass at 3.5 s; holding or stopping passes it once,
    /// however long the host goes on.
    /// </summary>
    [Theory]
    [InlineData(SequenceEndAction.Hold, 1, 3.0)]
    [InlineData(SequenceEndAction.Loop, 3, 3.2)]
    [InlineData(SequenceEndAction.Stop, 1, 3.0)]
    public void A_signal_fires_once_each_time_the_playhead_passes_it(SequenceEndAction end, int times, double seconds)
    {
        Start("""
            tracks:
              - name: Calls
                type: signals
                signals:
                  - {time: 0.5, component: SequenceJournal, method: Ping}
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 1}]
            """,
            player: $"        endAction: {end}");
        // The signal track is unbound: its calls go to the player's own object, which has no journal.
        Host.Find("Director").AddComponent<SequenceJournal>();
        Host.StepSeconds(seconds);

        // Reads the journal on Director, not the one behind the Journal property, which the
        // unbound track does not reach.
        Assert.Equal(times, Host.Get<SequenceJournal>("Director").Lines.Count(l => l == "ping"));
    }

    [Fact]
    public void Signals_pass_their_arguments_and_fire_in_time_order_across_tracks_including_one_at_the_start()
    {
        // The file lists the signal at 0.75 s before the one at 0, so file order alone would give
        // the wrong result. The one at 0 must fire although the playhead never crosses it from
        // below, and the two at 0.5 s keep their order in the file.
        Start("""
            tracks:
              - name: One
                type: signals
                signals:
                  - {time: 0.75, component: SequenceJournal, method: Note, arg: late}
                  - {time: 0, component: SequenceJournal, method: Note, arg: first}
              - name: Two
                type: signals
                signals:
                  - {time: 0.5, component: SequenceJournal, method: Count, arg: 3}
                  - {time: 0.5, component: SequenceJournal, method: Scale, arg: 1.5}
            """,
            bindings: """[{track: One, target: "@Journal"}, {track: Two, target: "@Journal"}]""");
        Host.StepSeconds(1.5);

        Assert.Equal(["first", "count 3", "scale 1.5", "late"], Journal);
    }

    [Fact]
    public void A_signal_can_pause_the_sequence_and_a_resume_goes_on_without_firing_it_again()
    {
        // The Control track is unbound, so its Pause call lands on the player's own object, in the
        // middle of the player's own evaluation.
        var player = Start("""
            tracks:
              - name: Control
                type: signals
                signals:
                  - {time: 0.5, component: SequencePlayer, method: Pause}
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 1, key: a}]
            """,
            player: "        endAction: Stop");
        var paused = 0;
        player.Paused += _ => paused++;

        // Steps twice the sequence's length; the playhead must still stand at 0.5 s because the
        // signal stopped it there.
        Host.StepSeconds(2);
        Assert.True(player.IsPaused);
        Assert.Equal(0.5f, player.CurrentTime);
        Assert.Contains("paused a", Journal);

        player.Play();
        Assert.Contains("resumed a", Journal);
        // One second is ample for the remaining 0.5 s. If the signal fired again on resuming, the
        // player would be paused once more and would not reach Stopped.
        Host.StepSeconds(1);
        Assert.Equal(1, paused);
        Assert.Equal(SequencePlayerState.Stopped, player.State);
    }

    [Fact]
    public void Played_and_paused_notifications_come_from_the_player_only_when_its_state_changes()
    {
        // With playOnStart off, nothing plays before the handlers below are attached, so the first
        // "played" heard comes from the first Play call.
        var player = Start("""
            tracks:
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 5}]
            """,
            player: "        playOnStart: false");
        var heard = new List<string>();
        player.Played += p => heard.Add("played " + (p == player));
        player.Paused += p => heard.Add("paused " + (p == player));

        // Of the calls that follow, the second Play, the second Pause and the Play after Resume
        // find the player already in that state and must stay silent. That leaves five
        // notifications, with Resume counted as a "played".
        player.Play();
        player.Play();
        Host.StepSeconds(0.5);
        player.Pause();
        player.Pause();
        Host.StepSeconds(0.5);
        player.Resume();
        player.Play();
        player.Pause();
        player.Play();

        Assert.Equal(["played True", "paused True", "played True", "paused True", "played True"], heard);
        // Paused for 0.5 s of the 1 s stepped; the frame after each start is evaluated where the playhead is.
        Assert.Equal(0.4375f, player.CurrentTime);
    }

    /// <summary>
    /// Holding keeps the state at Playing with the playhead on the end, while stopping also rewinds
    /// it to 0. Looping carries the overshoot on: 39/16 = 2.4375 s of play is two whole passes and
    /// 0.4375 s.
    /// </summary>
    [Theory]
    [InlineData(SequenceEndAction.Hold, SequencePlayerState.Playing, 1.0f, 1)]
    [InlineData(SequenceEndAction.Stop, SequencePlayerState.Stopped, 0f, 1)]
    [InlineData(SequenceEndAction.Loop, SequencePlayerState.Playing, 0.4375f, 2)]
    public void At_the_end_the_player_holds_stops_or_loops_and_says_so(SequenceEndAction end, SequencePlayerState state, float time, int ends)
    {
        var player = Start("""
            tracks:
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 1, key: a}]
            """,
            player: $$"""
                    endAction: {{end}}
                    onEnd: [{target: "@Journal:SequenceJournal", method: Note, arg: the end}]
            """);
        var ended = 0;
        player.Ended += _ => ended++;

        // 40 frames: the first at 0, then 39 sixteenths of a second; the end is reached once, or twice when looping.
        Host.StepSeconds(2.5);

        Assert.Equal(state, player.State);
        Assert.Equal(time, player.CurrentTime, 5);
        Assert.Equal(ends, ended);
        // The onEnd call written in the scene must run as often as the Ended event is raised in
        // code.
        Assert.Equal(ends, Journal.Count(l => l == "the end"));
        // Each pass starts the clip afresh.
        Assert.Equal(end == SequenceEndAction.Loop ? 3 : 1, Journal.Count(l => l == "start a"));
    }

    [Fact]
    public void The_activation_track_keeps_its_object_active_only_inside_its_clips()
    {
        // The door has no active setting of its own in the scene, and it is expected to be off
        // from the very first frame because no clip covers time 0.
        Start("""
            duration: 2
            tracks:
              - name: Door
                type: activation
                clips:
                  - {start: 0.5, duration: 0.5}
                  - {start: 1.25, duration: 0.25}
              - name: Probe
                type: probe
                clips: []
            """,
            bindings: """[{track: Door, target: "@Door"}]""",
            more: """
              - name: Door
            """);
        var door = Host.Find("Door");
        var seen = new List<bool>();
        foreach (var _ in Enumerable.Range(0, 32))
        {
            Host.Step();
            seen.Add(door.ActiveSelf);
        }

        // Frame n evaluates the playhead at (n - 1) / 16 s.
        bool Expected(int frame)
        {
            // The list index counts from 0, so index 8 is the ninth frame, at 0.5 s. The door is
            // on for indexes 8 to 15 and 20 to 23.
            var t = frame * Frame;
            return (t >= 0.5f && t < 1f) || (t >= 1.25f && t < 1.5f);
        }
        Assert.Equal(Enumerable.Range(0, 32).Select(Expected), seen);
    }

    [Fact]
    public void The_audio_track_plays_during_its_clip_pauses_with_the_player_and_stops_at_the_clip_end()
    {
        // The sound lasts 2 s and the clip only 1 s, so when the voice falls silent at 1.5 s it is
        // the clip's end that stopped it, not the end of the sound.
        _world.Sound("Creak", 2.0);
        var player = Start("""
            duration: 3
            tracks:
              - name: Sound
                type: audio
                clips:
                  - {start: 0.5, duration: 1, clip: Creak, volume: 0.5}
              - name: Probe
                type: probe
                clips: []
            """,
            bindings: """[{track: Sound, target: "@Door"}]""",
            more: """
              - name: Door
            """);
        Host.StepSeconds(0.25);
        // The bound object had no voice; the track gave it one.
        var voice = Host.Get<AudioSource>("Door");
        Assert.False(voice.IsPlaying);

        Host.StepSeconds(0.5);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5f, voice.Volume);

        player.Pause();
        Assert.True(voice.IsPaused);
        // The first frame after a resume evaluates the playhead where it stood, so 13 frames move
        // it by only 12/16 = 0.75 s.
        player.Resume();
        // Resumed at 0.6875 s: 1.4375 s after 13 frames, still inside the clip; past its end at 1.5 s after the next.
        Host.Step(13);
        Assert.True(voice.IsPlaying);
        Host.Step();
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void An_unbound_audio_clip_lasts_as_long_as_its_sound_on_a_voice_of_the_player()
    {
        // The clip gives no duration, so it takes the sound's 0.5 s, and as the only clip it sets
        // the length of the sequence too. That is known once the scene is loaded, before any
        // frame.
        _world.Sound("Knock", 0.5);
        var player = Start("""
            tracks:
              - name: Sound
                type: audio
                clips:
                  - {start: 0, clip: Knock}
              - name: Probe
                type: probe
                clips: []
            """);
        Assert.Equal(0.5f, player.Duration);
        Host.Step();
        Assert.True(Host.Get<AudioSource>("Director").IsPlaying);
    }

    [Fact]
    public void The_animation_track_blends_the_bound_object_from_where_it_was_into_the_clip_pose()
    {
        _world.File("Animations/Slide.anim.yaml", """
            tracks:
              - property: position
                keys: [{time: 0, value: [0, 0]}, {time: 1, value: [2, 0]}]
              - property: rotation
                path: Arm
                keys: [{time: 0, value: 30}, {time: 1, value: 30}]
            """);
        // The clip has no duration and lasts as long as the animation, from 0.5 s to 1.5 s.
        Start("""
            duration: 2
            tracks:
              - name: Hero
                type: animation
                clips:
                  - {start: 0.5, blendIn: 0.5, animation: Slide}
              - name: Probe
                type: probe
                clips: []
            """,
            bindings: """[{track: Hero, target: "@Hero"}]""",
            more: """
              - name: Hero
                position: [4, 1]
                children:
                  - {name: Arm, rotation: 350}
            """);
        var hero = Host.Find("Hero");

        // Frame n evaluates (n - 1) / 16 s: 0.75 s is a quarter into the clip, half way through its blend-in.
        Host.Step(13);
        // The clip's own pose at 0.25 s is (0.5, 0). Half way there from the hero's (4, 1) is x =
        // 4 - 3.5 / 2 = 2.25 and y = 0.5.
        Assert.Equal(new System.Numerics.Vector3(2.25f, 0.5f, 0f), hero.LocalPosition);
        // From 350° half way to the clip's 30°, the short way round.
        Assert.Equal(10f, Host.Find("Hero/Arm").LocalEulerAngles.Z, 3);

        // At the end of the blend-in (1 s) the clip's own pose, exactly; after the clip its last pose stays.
        Host.Step(4);
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 0f), hero.LocalPosition);
        Host.StepSeconds(1);
        // The last frame inside the clip is at 1.4375 s, where x is only 1.875. Exactly 2 shows
        // that the end pose is written when the playhead leaves the clip.
        Assert.Equal(new System.Numerics.Vector3(2f, 0f, 0f), hero.LocalPosition);
        Assert.Equal(30f, Host.Find("Hero/Arm").LocalEulerAngles.Z);
    }

    [Fact]
    public void An_object_that_poses_itself_is_asked_for_the_clip_time_and_weight()
    {
        // The length of 2 s leaves room for the clip, which at double speed runs through 1 s of
        // animation in its 0.5 s.
        _world.File("Animations/Wave.anim.yaml", "length: 2\ntracks: [{property: position, keys: [{time: 0, value: [0, 0]}]}]");
        Start("""
            duration: 1
            tracks:
              - name: Hero
                type: animation
                clips:
                  - {start: 0.25, duration: 0.5, blendIn: 0.25, animation: Wave, speed: 2}
              - name: Probe
                type: probe
                clips: []
            """,
            bindings: """[{track: Hero, target: "@Hero"}]""",
            more: """
              - name: Hero
                components: [{type: SamplerProbe}]
            """);
        Host.StepSeconds(1);
        // Each sample is the animation's name, the time in it and the weight. One frame into the
        // clip, 0.0625 s, is time 0.125 at speed 2 and weight 0.0625 / 0.25 = 0.25.
        var samples = Host.Get<SamplerProbe>("Hero").Samples;

        // Twice the clip's pace; the last line is the clip's end, written as the playhead leaves it.
        Assert.Equal(["Wave 0 0", "Wave 0.125 0.25", "Wave 0.25 0.5", "Wave 0.375 0.75", "Wave 0.5 1", "Wave 0.625 1", "Wave 0.75 1", "Wave 0.875 1", "Wave 1 1"], samples);
    }

    [Fact]
    public void Deactivating_the_player_stops_it_and_ends_the_clips_under_the_playhead()
    {
        var player = Start("""
            tracks:
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 2, key: a}]
            """);
        var stopped = 0;
        player.Stopped += _ => stopped++;
        Host.StepSeconds(0.5);

        // No frame is stepped before the checks below, so stopping, rewinding and ending the clip
        // must all happen within this call.
        Host.Find("Director").SetActive(false);

        Assert.Equal(SequencePlayerState.Stopped, player.State);
        Assert.Equal(0f, player.CurrentTime);
        Assert.Equal("end a", Journal[^1]);
        Assert.Equal(1, stopped);
        // Taken after the stop, so that any line written by a player that still ran while inactive
        // would change the count.
        var frames = Journal.Count;
        Host.StepSeconds(0.5);
        Assert.Equal(frames, Journal.Count);
    }

    [Fact]
    public void Jumping_the_playhead_skips_signals_in_between_and_moving_back_lets_them_fire_again()
    {
        var player = Start("""
            tracks:
              - name: Calls
                type: signals
                signals: [{time: 1, component: SequenceJournal, method: Ping}]
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 3}]
            """,
            bindings: """[{track: Calls, target: "@Journal"}, {track: Probe, target: "@Journal"}]""");
        // Setting the playhead moves it without passing what lies between, so the signal at 1 s is
        // not fired. Half a second on from 2 s stays inside the 3 s sequence, so the end plays no
        // part.
        player.CurrentTime = 2;
        Host.StepSeconds(0.5);
        Assert.DoesNotContain("ping", Journal);

        // From 0.5 s, one second of frames carries the playhead across 1 s by playing, which does
        // fire the signal.
        player.CurrentTime = 0.5f;
        Host.StepSeconds(1);
        Assert.Single(Journal, l => l == "ping");
    }

    [Fact]
    public void A_track_bound_in_code_takes_the_component_it_needs_from_an_object()
    {
        var player = Start("""
            tracks:
              - name: Probe
                type: probe
                clips: [{start: 0, duration: 1, key: a}]
            """,
            more: """
              - name: Other
                components: [{type: SequenceJournal}]
            """);
        // Replaces the scene's binding to Journal before the first frame. An object is passed, and
        // the track finds the SequenceJournal on it by itself.
        player.SetBinding("Probe", Host.Find("Other"));
        Host.Step();

        Assert.Contains("frame a", Host.Get<SequenceJournal>("Other").Lines);
        Assert.DoesNotContain("frame a", Journal);
    }
}
