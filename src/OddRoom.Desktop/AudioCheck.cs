using System.Diagnostics;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;

namespace OddRoom.Desktop;

/// <summary>
/// <c>--play-clip</c>: plays one sound through the real device and the engine's voice, without a
/// window, so a sound setup can be checked (CI records it from a PulseAudio null sink).
/// </summary>
internal static class AudioCheck
{
    public const int NoDevice = 3;
    public const int NoClip = 4;

    public static int Run(string clipName, float? loopSeconds, string dataFolder, Logger log)
    {
        using var device = RaylibAudioDevice.Open(log);
        if (device.IsSilent)
        {
            log.Error("There is no sound device, so nothing can be heard");
            return NoDevice;
        }

        var runtime = new Runtime(new RuntimeOptions
        {
            Content = ContentFolder.Default(),
            DataFolder = dataFolder,
            StreamingAssetsFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            Audio = device,
            Log = log,
            Sprites = SpriteBundle.Empty,
        });

        var clip = ResolveClip(runtime, clipName, log);
        if (clip is null) return NoClip;

        var voice = runtime.CreateObject("AudioCheck").AddComponent<AudioSource>();
        voice.Clip = clip;
        voice.Loop = loopSeconds is not null;
        voice.Play();
        log.Info($"Playing {clip}{(loopSeconds is { } s ? $", looping for {s} s" : "")}");

        // Real frames at about 200 per second; the voice ends by game time like in the game.
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var limit = (loopSeconds ?? clip.Length) + 0.5;
        while (clock.Elapsed.TotalSeconds < limit && (loopSeconds is null ? voice.IsPlaying : clock.Elapsed.TotalSeconds < loopSeconds))
        {
            Thread.Sleep(5);
            var now = clock.Elapsed.TotalSeconds;
            runtime.Step((float)(now - last));
            last = now;
        }
        if (loopSeconds is not null) voice.Stop();
        // A one-shot that ended by the game's clock is still in the device's buffer: let it play out.
        var drainUntil = clock.Elapsed.TotalSeconds + 1.0;
        while (device is RaylibAudioDevice { IsSounding: true } && clock.Elapsed.TotalSeconds < drainUntil)
        {
            Thread.Sleep(5);
            device.Update();
        }
        log.Info($"Played {clip.Name} for {clock.Elapsed.TotalSeconds:0.00} s");
        return 0;
    }

    private static AudioClip? ResolveClip(Runtime runtime, string clipName, Logger log)
    {
        var isFile = clipName.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || clipName.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        if (!isFile)
        {
            var clip = runtime.Audio.Clips.Find(clipName);
            if (clip is null) log.Error($"There is no clip {clipName} in {runtime.Audio.Clips.Folder}");
            return clip;
        }
        try
        {
            return AudioClip.FromFile(Path.GetFileNameWithoutExtension(clipName), Path.GetFullPath(clipName));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Error($"The sound file {clipName} cannot be read: {ex.Message}");
            return null;
        }
    }
}
