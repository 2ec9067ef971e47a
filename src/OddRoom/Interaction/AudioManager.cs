using OddRoom.Engine.Audio;
using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Interaction;

/// <summary>
/// Plays every sound and music track by name from its table. Each entry owns one voice, so an
/// entry never plays twice at once; every volume is scaled by the player's volume when it starts.
/// Music is not a channel of its own: switching music stops everything and starts one entry.
/// </summary>
public sealed class AudioManager : KeptManager<AudioManager>
{
    public Sound[] sounds = [];

    private GlobalPrefsManager? globalPrefsManager;
    private Dictionary<string, bool> _isSoundPlaying = new();

    protected override void OnManagerCreate()
    {
        globalPrefsManager = GlobalPrefsManager.instance;
        foreach (var s in sounds)
        {
            var voice = Object.AddComponent<AudioSource>();
            voice.Clip = s.clip;
            voice.Volume = s.volume * GetMaxVolume();
            voice.Pitch = s.pitch;
            s.source = voice;
        }
    }

    /// <summary>Plays the first entry of that name from its start; an unknown name is ignored.</summary>
    public void PlaySound(string soundName)
    {
        var s = Find(soundName);
        if (s?.source is not { } voice) return;
        voice.Loop = s.loop;
        voice.Volume = s.volume * GetMaxVolume();
        voice.Play();
    }

    public void Stop(string name)
    {
        if (Find(name)?.source is { IsPlaying: true } voice) voice.Stop();
    }

    /// <summary>Stops every voice on an active object of the loaded scenes and forgets the menu-music flag.</summary>
    public void StopAllAudio()
    {
        foreach (var voice in Runtime.Audio.FindAllVoices()) voice.Stop();
        _isSoundPlaying = new Dictionary<string, bool>();
    }

    public void PlayMenuMusic()
    {
        if (_isSoundPlaying.TryGetValue(Constants.MENU_MUSIC, out var playing) && playing) return;
        PlaySound(Constants.MENU_MUSIC);
        _isSoundPlaying[Constants.MENU_MUSIC] = true;
    }

    public void PlayGameMusic()
    {
        StopAllAudio();
        PlaySound(Constants.GAME_MUSIC_1);
    }

    public void PlayIntroMusic()
    {
        StopAllAudio();
        PlaySound(Constants.INTRO_MUSIC_1);
    }

    public void PlayMazeMusic()
    {
        StopAllAudio();
        PlaySound(Constants.MAZE_MUSIC_1);
    }

    public void StopGameMusic() => Stop(Constants.GAME_MUSIC_1);

    public void StopIntroMusic() => Stop(Constants.INTRO_MUSIC_1);

    public void StopMazeMusic() => Stop(Constants.MAZE_MUSIC_1);

    public static void Play(string name) => instance?.PlaySound(name);

    /// <summary>Plays a clip that is not in the table on a voice of its own.</summary>
    public static void Play(AudioClip? clip, float pitch, float volume, bool loop)
    {
        if (instance is null || clip is null) return;
        // Finished one-shot voices are reused, so a long session doesn't pile them up.
        var voice = instance._oneShots.FirstOrDefault(v => !v.IsPlaying) ?? instance.AddOneShot();
        voice.Clip = clip;
        voice.Pitch = pitch;
        voice.Volume = volume * GetMaxVolume();
        voice.Loop = loop;
        voice.Play();
    }

    public static void PlayReveal() => Play(Constants.SOUND_REVEAL);

    public static void PlayMagicReveal() => Play(Constants.SOUND_REVEAL_MAGIC);

    /// <summary>The player's volume: 0 to 1, or 0 while sounds are off.</summary>
    public static float GetMaxVolume() => GlobalPrefsManager.instance?.GetVolume() ?? 1f;

    /// <summary>The voices made for one-shot clips so far.</summary>
    public IReadOnlyList<AudioSource> OneShotVoices => _oneShots;

    private readonly List<AudioSource> _oneShots = new();

    private AudioSource AddOneShot()
    {
        var voice = Object.AddComponent<AudioSource>();
        _oneShots.Add(voice);
        return voice;
    }

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }
}
