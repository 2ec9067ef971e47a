namespace OddRoom.Engine.Audio;

/// <summary>One start of a clip on a device. Changes apply at once to what is heard.</summary>
public interface IAudioPlayback
{
    void SetVolume(float volume);

    void SetPitch(float pitch);

    /// <summary>Switching looping off lets the current pass finish.</summary>
    void SetLooping(bool loop);

    void Pause();

    void Resume();

    /// <summary>Ends the playback; the handle is spent afterwards.</summary>
    void Stop();

    /// <summary>
    /// The clip has reached its end by the engine's clock: the device plays out what it still
    /// holds (its buffer runs behind that clock), then lets go. The handle is spent afterwards.
    /// </summary>
    void Finish();
}
