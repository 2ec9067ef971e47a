using OddRoom.Engine.Core;

namespace OddRoom.Engine.Audio;

/// <summary>
/// A voice: plays one clip at a volume and pitch, once or looping. Whether it is playing follows
/// the clip's length in game time (a 0.5 s clip at pitch 1 stops 0.5 s after it started), on a
/// real device and on the null device alike. A voice stops when its object is deactivated.
/// </summary>
public sealed class AudioSource : Component
{
    // A clip counts as finished this close to its end, so float frame times add up.
    private const double EndTolerance = 1e-6;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private IAudioPlayback? _playback;
    private double _position;
    private bool _playing;
    private bool _paused;
    private long _startFrame = -1;

    /// <summary>The clip played. Changing it stops the voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1 (values outside are clamped); applies at once to a playing voice.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _playback?.SetVolume(_volume);
        }
    }

    /// <summary>Playback speed (1 = as recorded); positive, at least 0.01. Applies at once, also to how long the clip lasts.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Max(value, 0.01f);
            _playback?.SetPitch(_pitch);
        }
    }

    /// <summary>Repeats the clip until stopped. Switched off while playing, the current pass finishes.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _playback?.SetLooping(value);
        }
    }

    /// <summary>Plays once, before the voice's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True from <see cref="Play"/> until stopped or, without looping, until the clip has run out. False while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip (of the current pass when looping).</summary>
    public float PlaybackPosition => (float)_position;

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float ClipLength => _clip?.Length ?? 0f;

    /// <summary>Plays the clip from its start; a playing voice restarts. Nothing happens without a clip or on an inactive voice.</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        EndPlayback();
        _position = 0;
        _playing = true;
        _paused = false;
        _startFrame = Runtime.Time.FrameCount;
        _playback = Runtime.Audio.Device.Play(_clip, _volume, _pitch, _loop);
    }

    /// <summary>Stops and rewinds; nothing happens on a voice that is not playing.</summary>
    public void Stop()
    {
        EndPlayback();
        _playing = false;
        _paused = false;
        _position = 0;
    }

    /// <summary>Holds a playing voice where it is.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        _paused = true;
        _playback?.Pause();
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        _paused = false;
        _startFrame = Runtime.Time.FrameCount;
        _playback?.Resume();
    }

    protected override void OnEnable() => Runtime.Audio.Add(this);

    protected override void OnFirstFrame()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.Audio.Remove(this);
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Moves the voice on by a frame of game time; a voice started in this frame has not played yet.</summary>
    internal void Advance(double deltaTime, long frame)
    {
        if (!_playing || _paused || _startFrame == frame || _clip is null) return;
        var length = _clip.LengthSeconds;
        _position += deltaTime * _pitch;
        if (_position < length - EndTolerance) return;
        if (_loop && length > 0)
        {
            // The device loops on its own; only the engine's clock wraps.
            _position %= length;
            if (_position > length - EndTolerance) _position = 0;
            return;
        }
        // The device runs a buffer behind this clock: it plays out the clip's last samples itself.
        EndPlayback(finish: true);
        _playing = false;
        _paused = false;
        _position = 0;
    }

    private void EndPlayback(bool finish = false)
    {
        var playback = _playback;
        _playback = null;
        if (finish) playback?.Finish();
        else playback?.Stop();
    }
}
