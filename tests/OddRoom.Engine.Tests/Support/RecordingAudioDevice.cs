/*
 * Turns the engine's audio calls into text lines that a test can compare. Play notes the request
 * and returns a Playback that writes to the same list, so the order across several sounds is kept.
 * Update and Dispose leave no line.
 */
using OddRoom.Engine.Audio;

namespace OddRoom.Engine.Tests.Support;

/// <summary>A device that writes down what the engine tells it, one line per call.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public List<string> Calls { get; } = new();

    public bool IsSilent => false;

    public IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Calls.Add($"play {clip.Name} volume {volume} pitch {pitch} loop {loop}");
        return new Playback(this, clip.Name);
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class Playback(RecordingAudioDevice device, string name) : IAudioPlayback
    {
        /// <summary>
        /// Set by Stop and Finish. Later calls are noted instead of throwing, as in "music AFTER
        /// STOP: pause".
        /// </summary>
        private bool _stopped;

        private void Note(string what)
        {
            // A spent playback must not be driven any more.
            device.Calls.Add(_stopped ? $"{name} AFTER STOP: {what}" : $"{name} {what}");
        }

        public void SetVolume(float volume) => Note($"volume {volume}");

        public void SetPitch(float pitch) => Note($"pitch {pitch}");

        public void SetLooping(bool loop) => Note($"loop {loop}");

        public void Pause() => Note("pause");

        public void Resume() => Note("resume");

        public void Stop()
        {
            // Noted before the flag is set, so only a second stop is marked as late.
            Note("stop");
            _stopped = true;
        }

        public void Finish()
        {
            Note("finish");
            _stopped = true;
        }
    }
}
