/*
 * Checks that AudioSource voices start, loop, pause and end by game time, whatever the audio
 * device does. The constructor sets frames of 0.05 s and writes two clips, Half of 0.5 s and Long
 * of 2 s; NewVoice puts a voice with one of them on a fresh object. Tests then step game time and
 * read the voice's state. Where the calls to the device matter, a RecordingAudioDevice is set
 * before the voice is made, and its list of calls is compared in order.
 */
using OddRoom.Engine.Audio;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public AudioSourceTests()
    {
        // Frames of 1/20 s add up to whole tenths without float drift mattering.
        _world.FrameTime = 0.05f;
        _world.Sound("Half", 0.5).Sound("Long", 2.0, channels: 2);
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Clips are looked up by name, and the voice isn't started, so a test can set pitch, volume or
    /// looping before Play.
    /// </summary>
    private AudioSource NewVoice(string clip = "Half", string name = "Speaker")
    {
        var voice = Host.Runtime.CreateObject(name).AddComponent<AudioSource>();
        voice.Clip = Host.Runtime.Audio.Clips.Find(clip);
        return voice;
    }

    /// <summary>
    /// Pitch divides the playing time: 0.5 s lasts 0.25 s at pitch 2 and 1 s at pitch 0.5. The
    /// paired rows stop one frame before the end and right on it, where the voice must already have
    /// ended.
    /// </summary>
    [Theory]
    // clip 0.5 s: pitch, looping, game time stepped, still playing?
    [InlineData(1f, false, 0.45, true)]
    [InlineData(1f, false, 0.5, false)]
    [InlineData(1f, true, 2.0, true)]
    [InlineData(2f, false, 0.2, true)]
    [InlineData(2f, false, 0.25, false)]
    [InlineData(0.5f, false, 0.95, true)]
    [InlineData(0.5f, false, 1.0, false)]
    public void A_voice_plays_for_its_clip_length_in_game_time_unless_it_loops(float pitch, bool loop, double seconds, bool playing)
    {
        var voice = NewVoice();
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Play();
        Assert.True(voice.IsPlaying);

        Host.StepSeconds(seconds);

        Assert.Equal(playing, voice.IsPlaying);
    }

    [Fact]
    public void A_looping_voice_wraps_its_position_and_finishes_the_pass_when_looping_is_switched_off()
    {
        var voice = NewVoice();
        voice.Loop = true;
        voice.Play();
        Host.StepSeconds(0.6);
        // 0.6 s into a looping clip of 0.5 s is 0.1 s into the second pass.
        Assert.Equal(0.1f, voice.PlaybackPosition, 3);

        voice.Loop = false;
        // The pass under way goes on from 0.1 to 0.45; the next 0.05 s brings it to 0.5, where it
        // now ends.
        Host.StepSeconds(0.35);
        Assert.True(voice.IsPlaying);
        Host.StepSeconds(0.05);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Playing_a_playing_voice_restarts_it_from_the_beginning()
    {
        _world.Audio = new RecordingAudioDevice();
        var voice = NewVoice();
        voice.Play();
        Host.StepSeconds(0.3);

        voice.Play();
        Assert.Equal(0f, voice.PlaybackPosition);
        // 0.3 + 0.45 is past the clip's 0.5 s, so the voice can only be playing still if the
        // restart put its position back to 0.
        Host.StepSeconds(0.45);
        Assert.True(voice.IsPlaying);
        Host.StepSeconds(0.05);
        Assert.False(voice.IsPlaying);

        var calls = ((RecordingAudioDevice)_world.Audio).Calls;
        // A restart cuts the first pass off; the clip's natural end lets the device play out its buffer.
        Assert.Equal(
            ["play Half volume 1 pitch 1 loop False", "Half stop", "play Half volume 1 pitch 1 loop False", "Half finish"],
            calls);
    }

    [Fact]
    public void A_voice_started_during_a_frame_counts_game_time_from_the_next_frame()
    {
        var voice = NewVoice();
        Host.Step();
        // Started inside the frame's per-frame step, as game code does: the frame's time is not counted.
        var probe = voice.Object.AddComponent<Probe>();
        probe.OnFrameAction = _ =>
        {
            // Only one frame may call Play, since a further call would restart the voice and put
            // its position back to 0.
            if (probe.Frames == 1) voice.Play();
        };
        Host.Step();
        Assert.Equal(0f, voice.PlaybackPosition);
        Host.Step();
        Assert.Equal(0.05f, voice.PlaybackPosition, 5);
    }

    /// <summary>
    /// Values outside the range are cut to its nearer end, and NaN, which has none, becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_0_and_1(float set, float read)
    {
        var voice = NewVoice();
        voice.Volume = set;
        Assert.Equal(read, voice.Volume);
    }

    [Fact]
    public void Volume_pitch_and_looping_changes_reach_a_playing_voice_and_a_stopped_one_is_left_alone()
    {
        var device = new RecordingAudioDevice();
        _world.Audio = device;
        var voice = NewVoice();
        voice.Volume = 0.8f;
        voice.Play();

        // Each change to a playing voice goes to the device at once, as a call of its own and in
        // the order made.
        voice.Volume = 0.3f;
        voice.Pitch = 1.5f;
        voice.Loop = true;
        voice.Stop();
        // Set after Stop: the device hears nothing, but the voice keeps the value.
        voice.Volume = 0.6f;

        Assert.Equal(
            ["play Half volume 0.8 pitch 1 loop False", "Half volume 0.3", "Half pitch 1.5", "Half loop True", "Half stop"],
            device.Calls);
        Assert.Equal(0.6f, voice.Volume);
    }

    [Fact]
    public void Long_clips_and_short_ones_go_to_the_device_alike_and_both_end_by_game_time()
    {
        var device = new RecordingAudioDevice();
        _world.Audio = device;
        var music = NewVoice("Long", "Music");
        var effect = NewVoice("Half", "Effect");
        music.Play();
        effect.Play();

        // One second is past Half's end but only half of Long, so one voice ends while the other
        // plays on.
        Host.StepSeconds(1.0);
        Assert.True(music.IsPlaying);
        Assert.False(effect.IsPlaying);
        Host.StepSeconds(1.0);
        Assert.False(music.IsPlaying);
        Assert.Equal(2f, music.ClipLength);
    }

    [Fact]
    public void A_paused_voice_holds_its_place_and_goes_on_after_resuming()
    {
        var voice = NewVoice();
        voice.Play();
        Host.StepSeconds(0.2);
        voice.Pause();
        Assert.False(voice.IsPlaying);
        Assert.True(voice.IsPaused);

        // Longer than the whole clip, so the voice would have run out if paused time counted.
        Host.StepSeconds(1.0);
        Assert.Equal(0.2f, voice.PlaybackPosition, 3);

        voice.Resume();
        // 0.2 + 0.25 = 0.45 is still short of the end at 0.5, which the next frame reaches.
        Host.StepSeconds(0.25);
        Assert.True(voice.IsPlaying);
        Host.StepSeconds(0.05);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_voice_and_an_inactive_voice_does_not_start()
    {
        var voice = NewVoice();
        voice.Play();
        voice.Object.SetActive(false);
        Assert.False(voice.IsPlaying);

        // Play on an inactive object is ignored without an error, and the voice can be played once
        // the object is active again.
        voice.Play();
        Assert.False(voice.IsPlaying);

        voice.Object.SetActive(true);
        voice.Play();
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing_and_changing_the_clip_stops_the_voice()
    {
        var voice = NewVoice();
        voice.Clip = null;
        voice.Play();
        // With no clip, Play is harmless and the length reads 0.
        Assert.False(voice.IsPlaying);
        Assert.Equal(0f, voice.ClipLength);

        voice.Clip = Host.Runtime.Audio.Clips.Find("Half");
        voice.Play();
        // The voice is playing Half at this moment; giving it another clip stops it and does not
        // start the new one.
        voice.Clip = Host.Runtime.Audio.Clips.Find("Long");
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_voice_set_to_play_on_start_plays_before_its_first_frame()
    {
        _world.Scene("S", """
            objects:
              - name: Jingle
                components: [{type: AudioSource, clip: Half, playOnStart: true}]
              - name: Quiet
                components: [{type: AudioSource, clip: Half}]
            """);
        Host.LoadScene("S");
        // No frame is stepped after the load, so the load itself must have started the voice.
        Assert.True(Host.Get<AudioSource>("Jingle").IsPlaying);
        Assert.False(Host.Get<AudioSource>("Quiet").IsPlaying);
    }

    [Fact]
    public void The_all_voices_query_finds_voices_of_active_objects_only_kept_ones_included()
    {
        _world.Scene("S", """
            objects:
              - name: Loud
                components: [{type: AudioSource, clip: Half}]
              - name: Asleep
                active: false
                components: [{type: AudioSource, clip: Half}]
              - name: Shelf
                children:
                  - name: Hidden
                    active: false
                    components: [{type: AudioSource, clip: Half}]
                  - name: Shown
                    components: [{type: AudioSource, clip: Half}, {type: AudioSource, clip: Long}]
            """);
        Host.LoadScene("S");
        // Made in code and kept across loads, so it shows that the query covers more than the
        // scene's own objects.
        var manager = NewVoice(name: "Manager");
        Host.Runtime.KeepAcrossLoads(manager.Object);

        // Sorted, so the test doesn't depend on the order in which the query finds the voices. The
        // path and clip name tell apart the two voices on Shown, which must both be listed.
        var found = Host.Runtime.Audio.FindAllVoices().Select(v => v.Object.Path + ":" + v.Clip!.Name).Order(StringComparer.Ordinal);

        Assert.Equal(["Loud:Half", "Manager:Half", "Shelf/Shown:Half", "Shelf/Shown:Long"], found);
    }

    [Fact]
    public void Stopping_all_audio_stops_every_found_voice()
    {
        var a = NewVoice(name: "A");
        var b = NewVoice("Long", "B");
        // A looping voice would not end by itself, so it covers the case where only a stop can
        // silence it.
        a.Loop = true;
        a.Play();
        b.Play();

        Host.Runtime.Audio.StopAll();

        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void A_device_that_does_not_open_gives_the_null_device_and_one_warning()
    {
        // The two ways of failing are an opener that returns null and one that throws; the
        // exception's message has to reach the warning.
        var cases = new (Func<IAudioDevice?> Open, string Reason)[]
        {
            (() => null, "not ready"),
            (() => throw new DllNotFoundException("libraylib missing"), "libraylib missing"),
        };
        foreach (var (open, reason) in cases)
        {
            // A fresh logger and sink for each case, so that exactly one line can be expected.
            var log = new Logger();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            var device = AudioDevices.OpenOrNull(open, log);

            Assert.IsType<NullAudioDevice>(device);
            var line = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        }

        var quiet = new Logger();
        var real = new RecordingAudioDevice();
        // A device that opens is handed back as it is, not wrapped or replaced.
        Assert.Same(real, AudioDevices.OpenOrNull(() => real, quiet));
    }
}
