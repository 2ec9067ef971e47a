namespace OddRoom.Synth.Audio;

/// <summary>
/// Planar float samples (one array per channel) at the synth's fixed sample rate. Full scale is ±1.
/// </summary>
public sealed class AudioBuffer
{
    public const int SampleRate = 44100;

    public AudioBuffer(int channels, int frames)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips exist.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Channels = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            Channels[c] = new float[frames];
        }
    }

    public AudioBuffer(float[][] channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        if (channels.Length is < 1 or > 2 || channels.Any(c => c.Length != channels[0].Length))
        {
            throw new ArgumentException("One or two channels of equal length are needed.", nameof(channels));
        }

        Channels = channels;
    }

    /// <summary>The sample arrays, one per channel, all of the same length.</summary>
    public float[][] Channels { get; }

    public int ChannelCount => Channels.Length;

    public int Frames => Channels[0].Length;

    public double DurationSeconds => (double)Frames / SampleRate;

    /// <summary>When set, the clip is meant to repeat and the whole buffer is the loop.</summary>
    public bool IsLoop { get; set; }

    /// <summary>Largest absolute sample over all channels.</summary>
    public double Peak()
    {
        double peak = 0;
        foreach (float[] channel in Channels)
        {
            foreach (float s in channel)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
        }

        return peak;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public void Scale(double gain)
    {
        foreach (float[] channel in Channels)
        {
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] = (float)(channel[i] * gain);
            }
        }
    }
}
