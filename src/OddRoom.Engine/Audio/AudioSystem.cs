using OddRoom.Engine.Core;

namespace OddRoom.Engine.Audio;

/// <summary>
/// The runtime's audio: the device, the clip library (data files name clips: <c>clip: CollectSound</c>)
/// and the voices. At the start of each frame every playing voice moves on by the frame's game
/// time, finished ones stop, and the device refills its streams.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Folder of the baked clips inside the streaming assets.</summary>
    public const string FolderName = "audio";

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _voices = new();

    internal AudioSystem(Runtime runtime, IAudioDevice device)
    {
        _runtime = runtime;
        Device = device;
        Clips = new AudioClipLibrary(Path.Combine(runtime.StreamingAssetsFolder, FolderName), runtime.Log);
        runtime.ValueParsers.RegisterNamed(Clips.Find);
        runtime.FrameStarted += Update;
    }

    public IAudioDevice Device { get; }

    public AudioClipLibrary Clips { get; }

    /// <summary>Every voice on an active object of the loaded scenes and the objects kept across loads.</summary>
    public List<AudioSource> FindAllVoices() => _runtime.FindAll<AudioSource>();

    /// <summary>Stops every voice <see cref="FindAllVoices"/> finds.</summary>
    public void StopAll()
    {
        foreach (var voice in FindAllVoices()) voice.Stop();
    }

    internal void Add(AudioSource voice) => _voices.Add(voice);

    internal void Remove(AudioSource voice) => _voices.Remove(voice);

    private void Update()
    {
        var time = _runtime.Time;
        // Advancing never runs game code, so the list cannot change under the loop.
        foreach (var voice in _voices) voice.Advance(time.DeltaTime, time.FrameCount);
        Device.Update();
    }
}
