namespace OddRoom.Engine.Audio;

/// <summary>
/// Where voices are heard: the raylib device on the desktop, the null device in tests and on a
/// machine without sound. The engine decides when a voice plays and ends (in game time); the
/// device only makes the sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True for a device that makes no sound (the null device).</summary>
    bool IsSilent { get; }

    /// <summary>Starts a clip from its beginning. Never fails: a clip the device cannot load plays silently (and is logged).</summary>
    IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once per frame: refills streams and restarts loops.</summary>
    void Update();
}
