namespace OddRoom.Engine.Audio;

/// <summary>
/// A sound the game can play: its name, the file the device reads, and the format facts the
/// engine needs to time it without a sound card (frames, sample rate, channels).
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, long frameCount, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has at least one channel");
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        Path = path;
        FrameCount = frameCount;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The name data files and code use ("CollectSound").</summary>
    public string Name { get; }

    /// <summary>The WAV or OGG file behind the clip; null for a clip made in code that no device can play.</summary>
    public string? Path { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long FrameCount { get; }

    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Reads the format of a WAV or OGG Vorbis file; the samples stay on disk for the device.</summary>
    /// <exception cref="InvalidDataException">The file is neither a readable WAV nor an OGG Vorbis file.</exception>
    public static AudioClip FromFile(string name, string path)
    {
        using var stream = File.OpenRead(path);
        var info = AudioFileFormat.Read(stream);
        return new AudioClip(name, path, info.FrameCount, info.SampleRate, info.Channels);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
