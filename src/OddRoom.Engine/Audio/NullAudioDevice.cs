namespace OddRoom.Engine.Audio;

/// <summary>A device that makes no sound. Voices still play, loop and end in game time on it.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsSilent => true;

    public IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop) => SilentPlayback.Instance;

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
