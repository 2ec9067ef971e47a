/*
 * Checks AudioManager against a small world whose sound template is written in the constructor:
 * named entries with a voice each, volumes, music switching and one-shot clips. Tests call Start
 * to create a manager from that template, trigger sounds by name or through the music methods, and
 * read the voices' state directly. The clip lengths given in the constructor decide how far a test
 * must step before a voice has ended, so changing them changes what the timed tests prove.
 */
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Interaction;

public sealed class AudioManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GlobalPrefsManager _prefs;

    public AudioManagerTests()
    {
        _world.Clip("collect", 0.5).Clip("menu", 4).Clip("game", 4).Clip("intro", 4).Clip("maze", 4).Clip("neigh", 1);
        // CollectSound is listed twice on purpose, with different clips, so the tests can tell
        // which entry a shared name reaches.
        _world.Write("Templates/Sounds.yaml", """
            name: AudioManager
            components:
              - type: AudioManager
                sounds:
                  - {name: CollectSound, clip: collect, volume: 0.8}
                  - {name: MenuMusic, clip: menu, loop: true}
                  - {name: GameMusic1, clip: game, loop: true, volume: 0.5}
                  - {name: IntroMusic1, clip: intro, loop: true}
                  - {name: MazeMusic1, clip: maze, loop: true}
                  - {name: CollectSound, clip: neigh}
            """);
        _prefs = _world.Manager<GlobalPrefsManager>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each call makes a further manager from the template, which the test for a second manager
    /// relies on.
    /// </summary>
    private AudioManager Start() => _world.Runtime.Instantiate(_world.Runtime.Templates.Get("Sounds")).GetComponent<AudioManager>()!;

    /// <summary>
    /// Takes the first entry of that name, so for CollectSound this is the voice with the collect
    /// clip.
    /// </summary>
    private static Engine.Audio.AudioSource Voice(AudioManager m, string name) => m.sounds.First(s => s.name == name).source!;

    [Fact]
    public void Each_entry_gets_one_voice_scaled_by_the_global_volume_when_it_starts()
    {
        _prefs.SetVolume(0.5f);
        var m = Start();
        // Six entries give six voices; the repeated name does not share one.
        Assert.Equal(6, m.Object.GetComponents<Engine.Audio.AudioSource>().Count);
        m.PlaySound("CollectSound");
        // The entry's 0.8 times the global 0.5 gives 0.4.
        Assert.Equal(0.4f, Voice(m, "CollectSound").Volume, 5);
        Assert.True(Voice(m, "CollectSound").IsPlaying);
    }

    [Fact]
    public void With_sounds_off_a_sound_still_starts_at_volume_zero()
    {
        var m = Start();
        _prefs.SetSoundsEnabled(false);
        m.PlaySound("CollectSound");
        Assert.True(Voice(m, "CollectSound").IsPlaying);
        Assert.Equal(0f, Voice(m, "CollectSound").Volume);
    }

    [Fact]
    public void Music_keeps_the_volume_it_started_with_until_it_is_played_again()
    {
        var m = Start();
        m.PlayGameMusic();
        _prefs.SetVolume(0.2f);
        // A frame passes so that a volume followed continuously would have changed by now.
        _world.Host.Step();
        Assert.Equal(0.5f, Voice(m, "GameMusic1").Volume, 5);
        m.PlayGameMusic();
        // Starting again picks up the new global volume: 0.5 times 0.2 gives 0.1.
        Assert.Equal(0.1f, Voice(m, "GameMusic1").Volume, 5);
    }

    [Fact]
    public void Playing_a_sound_that_still_plays_restarts_it_and_an_unknown_name_is_ignored()
    {
        var m = Start();
        m.PlaySound("CollectSound");
        _world.Host.StepSeconds(0.3);
        m.PlaySound("CollectSound");
        // 0.6 seconds after the first start the 0.5 second clip would be over, so it can still be
        // playing just because the second call restarted it.
        _world.Host.StepSeconds(0.3);
        Assert.True(Voice(m, "CollectSound").IsPlaying);
        // Now 0.6 seconds have passed since the restart, and the clip has ended.
        _world.Host.StepSeconds(0.3);
        Assert.False(Voice(m, "CollectSound").IsPlaying);
        // These calls pass by not throwing: an unknown name, and a known sound that has already
        // stopped.
        m.PlaySound("NoSuchSound");
        m.Stop("NoSuchSound");
        m.Stop("CollectSound");
    }

    [Fact]
    public void The_first_entry_of_a_shared_name_is_the_one_played_and_stopped()
    {
        var m = Start();
        m.PlaySound("CollectSound");
        // Single also fails if both entries of the name were started.
        Assert.Equal("collect", m.sounds.Where(s => s.source!.IsPlaying).Single().clip!.Name);
    }

    [Fact]
    public void The_menu_music_starts_once_until_other_music_clears_its_flag()
    {
        var m = Start();
        m.PlayMenuMusic();
        _world.Host.StepSeconds(1);
        var position = Voice(m, "MenuMusic").PlaybackPosition;
        m.PlayMenuMusic();
        // No frame passes between the two readings, so an equal position means that the second
        // call did not restart the music.
        Assert.Equal(position, Voice(m, "MenuMusic").PlaybackPosition);

        m.PlayGameMusic();
        Assert.False(Voice(m, "MenuMusic").IsPlaying);
        Assert.True(Voice(m, "GameMusic1").IsPlaying);
        m.PlayMenuMusic();
        Assert.True(Voice(m, "MenuMusic").IsPlaying);
    }

    [Fact]
    public void Switching_music_stops_every_voice_of_the_loaded_scenes()
    {
        var m = Start();
        // This source belongs to another object and loops, so it falls silent only if switching
        // music reaches beyond the manager's own voices.
        var other = _world.Runtime.CreateObject("Avatar").AddComponent<Engine.Audio.AudioSource>();
        other.Clip = _world.Runtime.Audio.Clips.Find("neigh");
        other.Loop = true;
        other.Play();
        m.PlayIntroMusic();
        Assert.False(other.IsPlaying);
        m.PlayMazeMusic();
        Assert.False(Voice(m, "IntroMusic1").IsPlaying);
        Assert.True(Voice(m, "MazeMusic1").IsPlaying);
        m.StopMazeMusic();
        Assert.False(Voice(m, "MazeMusic1").IsPlaying);
    }

    [Fact]
    public void One_shot_clips_get_voices_of_their_own_and_reuse_finished_ones()
    {
        var m = Start();
        var neigh = _world.Runtime.Audio.Clips.Find("neigh");
        AudioManager.Play(neigh, 1, 1, false);
        AudioManager.Play(neigh, 1, 1, false);
        // The first voice is still busy, so the second play needs another.
        Assert.Equal(2, m.OneShotVoices.Count);
        _world.Host.StepSeconds(1.1);
        // After 1.1 seconds both one-second clips are over, so this play takes a finished voice
        // and the count stays at 2.
        AudioManager.Play(neigh, 1.2f, 0.5f, false);
        Assert.Equal(2, m.OneShotVoices.Count);
        Assert.Contains(m.OneShotVoices, v => v.IsPlaying && v.Pitch == 1.2f && v.Volume == 0.5f);
    }

    [Fact]
    public void A_second_audio_manager_destroys_itself()
    {
        var first = Start();
        var second = Start();
        // The second manager is gone after a frame, and the static instance must still be the
        // first.
        _world.Host.Step();
        Assert.Same(first, AudioManager.instance);
        Assert.True(second.Object.IsDestroyed);
    }
}
