/*
 * Plays a sound for as long as the playhead is inside its clip. On start the behaviour picks a
 * voice, the bound AudioSource or one it adds to the player's object, and loads the clip's
 * settings into it; end, pause and resume then act on that remembered voice.
 */
using OddRoom.Engine.Audio;

namespace OddRoom.Engine.Sequencing;

/// <summary>A clip of an audio track: <c>{start: 2, clip: DoorCreak, volume: 0.8}</c>; it lasts as long as its sound unless told.</summary>
public sealed class AudioTrackClip : SequenceClip
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public override ClipBehaviour CreateBehaviour() => new AudioTrackBehaviour();

    /// <summary>
    /// Pitch shortens or stretches the sound: 3 seconds at pitch 1.5 last 2. The floor of 0.01
    /// keeps a zero or negative pitch from dividing by zero or giving a negative length.
    /// </summary>
    protected internal override float DefaultDuration => Clip is null ? 0f : Clip.Length / Math.Max(Pitch, 0.01f);

    protected internal override string? Check() => Clip is null ? "an audio track's clip needs clip: (an audio clip name)" : null;

    private sealed class AudioTrackBehaviour : ClipBehaviour
    {
        private AudioSource? _own;
        private AudioSource? _voice;

        public override void OnClipStart(SequenceFrame frame, object? binding)
        {
            var clip = (AudioTrackClip)Clip;
            _voice = binding as AudioSource;
            if (_voice is null)
            {
                // The added voice is kept for later starts, and replaced only if it was destroyed.
                if (_own is null || _own.IsDestroyed) _own = frame.Player.Object.AddComponent<AudioSource>();
                _voice = _own;
            }
            _voice.Clip = clip.Clip;
            _voice.Volume = clip.Volume;
            _voice.Pitch = clip.Pitch;
            _voice.Loop = clip.Loop;
            _voice.Play();
        }

        public override void OnClipEnd(SequenceFrame frame, object? binding)
        {
            // A shared voice may have moved on to another clip meanwhile.
            if (_voice is not null && _voice.Clip == ((AudioTrackClip)Clip).Clip) _voice.Stop();
            _voice = null;
        }

        public override void OnPlayerPaused(object? binding) => _voice?.Pause();

        public override void OnPlayerResumed(object? binding) => _voice?.Resume();
    }
}
