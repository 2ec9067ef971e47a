using OddRoom.Synth.Audio;

namespace OddRoom.Synth.Analysis;

/// <summary>Measures clips: level, length, loop seam, and a few traits of their sound.</summary>
public static class ClipAnalysis
{
    /// <summary>A clip whose RMS is below this is silent and is rejected.</summary>
    public const double SilenceFloorDbfs = -45;

    /// <summary>The 16-bit rail (32767/32768): a sample there counts as clipped.</summary>
    public static readonly double ClippingDbfs = 20 * Math.Log10(32767.0 / 32768.0);

    // Around the seam the step is compared with the steps within this many seconds on either side.
    private const double SeamWindowSeconds = 0.005;

    // Steps this small are inaudible (about -54 dBFS) whatever surrounds them.
    private const double SeamFloor = 0.002;

    public static ClipMeasurement Measure(string wavPath) => Measure(WavFile.Read(wavPath));

    public static ClipMeasurement Measure(AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        double peak = 0;
        double sumSquares = 0;
        foreach (float[] channel in buffer.Channels)
        {
            foreach (float s in channel)
            {
                peak = Math.Max(peak, Math.Abs(s));
                sumSquares += (double)s * s;
            }
        }

        long count = (long)buffer.Frames * buffer.ChannelCount;
        double rms = count == 0 ? 0 : Math.Sqrt(sumSquares / count);
        double? seamStep = null;
        double? seamLimit = null;
        if (buffer.IsLoop && buffer.Frames > 2)
        {
            (seamStep, seamLimit) = Seam(buffer);
        }

        return new ClipMeasurement(buffer.DurationSeconds, buffer.ChannelCount, ToDb(peak), ToDb(rms), buffer.IsLoop, seamStep, seamLimit);
    }

    /// <summary>
    /// The jump from the loop's last sample to its first, and the largest jump it may have: twice the
    /// largest step nearby on either side (a loud bright passage may step further than a quiet one).
    /// </summary>
    public static (double Step, double Limit) Seam(AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int frames = buffer.Frames;
        int window = Math.Min(frames / 2 - 1, (int)(SeamWindowSeconds * AudioBuffer.SampleRate));
        double step = 0;
        double nearby = 0;
        foreach (float[] channel in buffer.Channels)
        {
            step = Math.Max(step, Math.Abs(channel[0] - channel[frames - 1]));
            for (int i = 1; i <= window; i++)
            {
                nearby = Math.Max(nearby, Math.Abs(channel[i] - channel[i - 1]));
                nearby = Math.Max(nearby, Math.Abs(channel[frames - i] - channel[frames - i - 1]));
            }
        }

        return (step, Math.Max(2 * nearby, SeamFloor));
    }

    /// <summary>The brightness of a stretch of a clip: its spectral centroid in hertz.</summary>
    public static double SpectralCentroid(AudioBuffer buffer, double fromSeconds = 0, double? toSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float[] mono = Mono(buffer);
        int from = Math.Clamp((int)(fromSeconds * AudioBuffer.SampleRate), 0, mono.Length);
        int to = Math.Clamp((int)((toSeconds ?? buffer.DurationSeconds) * AudioBuffer.SampleRate), from, mono.Length);
        return FrequencyAnalysis.Centroid(mono.AsSpan(from, to - from));
    }

    /// <summary>
    /// How many separate hits a clip has: rises of the 5 ms loudness above 18 dB under the peak
    /// after it has fallen at least 8 dB below that line.
    /// </summary>
    public static int CountOnsets(AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float[] mono = Mono(buffer);
        int frame = (int)(0.005 * AudioBuffer.SampleRate);
        var levels = new List<double>();
        for (int start = 0; start + frame <= mono.Length; start += frame)
        {
            double sum = 0;
            for (int i = start; i < start + frame; i++)
            {
                sum += (double)mono[i] * mono[i];
            }

            levels.Add(ToDb(Math.Sqrt(sum / frame)));
        }

        if (levels.Count == 0)
        {
            return 0;
        }

        double line = levels.Max() - 18;
        int onsets = 0;
        bool armed = true;
        foreach (double level in levels)
        {
            if (armed && level > line)
            {
                onsets++;
                armed = false;
            }
            else if (!armed && level < line - 8)
            {
                armed = true;
            }
        }

        return onsets;
    }

    /// <summary>Balance of a stereo clip's energy: -1 all left, +1 all right, 0 centred or mono.</summary>
    public static double Balance(AudioBuffer buffer, double fromSeconds = 0, double? toSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.ChannelCount < 2)
        {
            return 0;
        }

        int from = Math.Clamp((int)(fromSeconds * AudioBuffer.SampleRate), 0, buffer.Frames);
        int to = Math.Clamp((int)((toSeconds ?? buffer.DurationSeconds) * AudioBuffer.SampleRate), from, buffer.Frames);
        double left = 0;
        double right = 0;
        for (int i = from; i < to; i++)
        {
            left += (double)buffer.Channels[0][i] * buffer.Channels[0][i];
            right += (double)buffer.Channels[1][i] * buffer.Channels[1][i];
        }

        return left + right <= 0 ? 0 : (right - left) / (right + left);
    }

    public static double ToDb(double linear) => linear <= 0 ? -200 : 20 * Math.Log10(linear);

    private static float[] Mono(AudioBuffer buffer)
    {
        if (buffer.ChannelCount == 1)
        {
            return buffer.Channels[0];
        }

        var mono = new float[buffer.Frames];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = (buffer.Channels[0][i] + buffer.Channels[1][i]) * 0.5f;
        }

        return mono;
    }
}
