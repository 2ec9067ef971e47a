using OddRoom.Engine.Logging;

namespace OddRoom.Engine.Audio;

/// <summary>Opening a real device with the fall-back every host wants.</summary>
public static class AudioDevices
{
    /// <summary>
    /// The device <paramref name="tryOpen"/> gives, or the null device with one warning when it
    /// gives none or throws. A missing sound card never stops the game.
    /// </summary>
    public static IAudioDevice OpenOrNull(Func<IAudioDevice?> tryOpen, Logger log)
    {
        string reason;
        try
        {
            if (tryOpen() is { } device) return device;
            reason = "the audio device is not ready";
        }
        catch (Exception ex)
        {
            reason = ex.Message;
        }
        log.Warning($"No sound: {reason}; playing on the null device");
        return new NullAudioDevice();
    }
}
