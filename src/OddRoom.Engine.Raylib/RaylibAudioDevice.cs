using OddRoom.Engine.Audio;
using OddRoom.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Sound through raylib (miniaudio underneath). A short one-shot clip is decoded once and played
/// from a small pool of sounds made from it, so the clip can overlap itself; looping voices and
/// long clips (music) are streamed from their file, which loops without a gap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this are streamed rather than held in memory.</summary>
    public const float StreamLongerThan = 5f;

    /// <summary>How many starts of one short clip can sound at once; further ones are silent.</summary>
    public const int MaxOverlaps = 16;

    private readonly Logger _log;
    private readonly Dictionary<AudioClip, SoundPool> _pools = new();
    private readonly HashSet<AudioClip> _failed = new();
    private readonly List<Playback> _playing = new();
    private bool _open = true;

    private RaylibAudioDevice(Logger log) => _log = log;

    public bool IsSilent => false;

    /// <summary>Opens the system's audio output, or falls back to the null device with one warning.</summary>
    public static IAudioDevice Open(Logger log) => AudioDevices.OpenOrNull(() => TryOpen(log), log);

    private static RaylibAudioDevice? TryOpen(Logger log)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return null;
        log.Info("Audio device open");
        return new RaylibAudioDevice(log);
    }

    public IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!_open || clip.Path is null || _failed.Contains(clip)) return SilentPlayback.Instance;
        Playback? playback = loop || clip.Length > StreamLongerThan ? StartStream(clip) : StartSound(clip);
        if (playback is null) return SilentPlayback.Instance;
        playback.SetVolume(volume);
        playback.SetPitch(pitch);
        playback.SetLooping(loop);
        playback.Start();
        _playing.Add(playback);
        return playback;
    }

    /// <summary>True while some sound still plays, finishing ones included.</summary>
    public bool IsSounding => _playing.Count > 0;

    public void Update()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            if (!p.IsDone) p.Tick();
            if (p.IsDone) _playing.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var p in _playing) p.Stop();
        _playing.Clear();
        foreach (var pool in _pools.Values) pool.Unload();
        _pools.Clear();
        RL.CloseAudioDevice();
    }

    private SoundPlayback? StartSound(AudioClip clip)
    {
        if (!_pools.TryGetValue(clip, out var pool))
        {
            var wave = RL.LoadWave(clip.Path!);
            if (!RL.IsWaveValid(wave))
            {
                Fail(clip);
                return null;
            }
            pool = new SoundPool(wave);
            _pools[clip] = pool;
        }
        return pool.TryTake(out var sound) ? new SoundPlayback(sound, pool) : null;
    }

    private MusicPlayback? StartStream(AudioClip clip)
    {
        var music = RL.LoadMusicStream(clip.Path!);
        if (!RL.IsMusicValid(music))
        {
            Fail(clip);
            return null;
        }
        return new MusicPlayback(music);
    }

    private void Fail(AudioClip clip)
    {
        _failed.Add(clip);
        _log.Error($"The audio device cannot load {clip.Path}; {clip.Name} plays silently");
    }

    private abstract class Playback : IAudioPlayback
    {
        protected bool Paused { get; private set; }

        protected bool Looping { get; private set; }

        public bool IsDone { get; private set; }

        public abstract void Start();

        /// <summary>Once per frame while not done.</summary>
        public abstract void Tick();

        public abstract void SetVolume(float volume);

        public abstract void SetPitch(float pitch);

        public virtual void SetLooping(bool loop)
        {
            if (!Finishing) Looping = loop;
        }

        public void Pause()
        {
            if (IsDone || Paused) return;
            Paused = true;
            OnPause();
        }

        public void Resume()
        {
            if (IsDone || !Paused) return;
            Paused = false;
            OnResume();
        }

        public void Stop()
        {
            if (IsDone) return;
            IsDone = true;
            Release();
        }

        /// <summary>True once the engine's clock has passed the clip's end; the device plays out the rest.</summary>
        protected bool Finishing { get; private set; }

        public void Finish()
        {
            if (IsDone) return;
            Finishing = true;
            Looping = false;
            if (Paused) Stop();
            else OnFinish();
        }

        /// <summary>The engine is done with a playing clip; what the device still holds plays, and <see cref="Tick"/> lets go.</summary>
        protected virtual void OnFinish()
        {
        }

        protected abstract void OnPause();

        protected abstract void OnResume();

        protected abstract void Release();
    }

    /// <summary>
    /// Sounds made from one decoded clip. Each start takes a sound of its own (raylib's sound
    /// aliases came out silent through Raylib-cs 7, so every sound here owns a copy of the samples).
    /// </summary>
    private sealed class SoundPool(Wave wave)
    {
        private readonly List<Sound> _all = new();
        private readonly Stack<Sound> _free = new();

        public bool TryTake(out Sound sound)
        {
            if (_free.TryPop(out sound)) return true;
            if (_all.Count >= MaxOverlaps) return false;
            sound = RL.LoadSoundFromWave(wave);
            if (!RL.IsSoundValid(sound)) return false;
            _all.Add(sound);
            return true;
        }

        public void Return(Sound sound) => _free.Push(sound);

        public void Unload()
        {
            foreach (var s in _all) RL.UnloadSound(s);
            _all.Clear();
            _free.Clear();
            RL.UnloadWave(wave);
        }
    }

    private sealed class SoundPlayback(Sound sound, SoundPool pool) : Playback
    {
        public override void Start() => RL.PlaySound(sound);

        public override void Tick()
        {
            if (Paused || RL.IsSoundPlaying(sound)) return;
            // A sound that was switched to looping while playing starts over by hand.
            if (Looping && !Finishing) RL.PlaySound(sound);
            else Stop();
        }

        public override void SetVolume(float volume) => RL.SetSoundVolume(sound, volume);

        public override void SetPitch(float pitch) => RL.SetSoundPitch(sound, pitch);

        protected override void OnPause() => RL.PauseSound(sound);

        protected override void OnResume() => RL.ResumeSound(sound);

        protected override void Release()
        {
            RL.StopSound(sound);
            pool.Return(sound);
        }
    }

    private sealed class MusicPlayback(Music music) : Playback
    {
        private Music _music = music;

        public override void Start()
        {
            RL.PlayMusicStream(_music);
            // Fill the stream's buffers now rather than a frame later.
            RL.UpdateMusicStream(_music);
        }

        public override void Tick()
        {
            RL.UpdateMusicStream(_music);
            if (!Paused && !RL.IsMusicStreamPlaying(_music)) Stop();
        }

        public override void SetVolume(float volume) => RL.SetMusicVolume(_music, volume);

        public override void SetPitch(float pitch) => RL.SetMusicPitch(_music, pitch);

        public override void SetLooping(bool loop)
        {
            base.SetLooping(loop);
            // raylib reads the flag from the struct handed to each update.
            _music.Looping = Looping;
        }

        protected override void OnFinish() => _music.Looping = false;

        protected override void OnPause() => RL.PauseMusicStream(_music);

        protected override void OnResume() => RL.ResumeMusicStream(_music);

        protected override void Release()
        {
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
        }
    }
}
