namespace OddRoom.Engine.Audio;

/// <summary>The playback of a device that makes no sound, or of a clip a device could not load.</summary>
public sealed class SilentPlayback : IAudioPlayback
{
    public static SilentPlayback Instance { get; } = new();

    private SilentPlayback()
    {
    }

    public void SetVolume(float volume)
    {
    }

    public void SetPitch(float pitch)
    {
    }

    public void SetLooping(bool loop)
    {
    }

    public void Pause()
    {
    }

    public void Resume()
    {
    }

    public void Stop()
    {
    }

    public void Finish()
    {
    }
}
