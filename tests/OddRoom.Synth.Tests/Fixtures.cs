/*
 * Supplies the other tests with sines, level and period measurements, fresh temporary folders and
 * the path of the repository. The methods keep no state between calls, so tests running in
 * parallel can share them.
 */
using OddRoom.Synth.Audio;

namespace OddRoom.Synth.Tests;

/// <summary>Small signals and files the tests build by hand.</summary>
internal static class Fixtures
{
    /// <summary>
    /// The channels get the same sine, starting at phase zero. It loops smoothly when hertz *
    /// seconds is a whole number, as with 441 Hz for 0.5 s, which is 220.5 cycles and so does not,
    /// against 441 for a full second.
    /// </summary>
    public static AudioBuffer Sine(double hertz, double seconds, double amplitude = 0.5, int channels = 1)
    {
        int frames = (int)Math.Round(seconds * AudioBuffer.SampleRate);
        var buffer = new AudioBuffer(channels, frames);
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < frames; i++)
            {
                buffer.Channels[c][i] = (float)(amplitude * Math.Sin(2 * Math.PI * hertz * i / AudioBuffer.SampleRate));
            }
        }

        return buffer;
    }

    public static double[] SineSamples(double hertz, double seconds, double amplitude = 1)
    {
        int frames = (int)Math.Round(seconds * AudioBuffer.SampleRate);
        return Enumerable.Range(0, frames).Select(i => amplitude * Math.Sin(2 * Math.PI * hertz * i / AudioBuffer.SampleRate)).ToArray();
    }

    /// <summary>RMS of the second half, after any filter has settled.</summary>
    public static double SettledRms(double[] samples)
    {
        // The samples must not be empty, or the division below is 0 / 0 and gives NaN.
        int from = samples.Length / 2;
        double sum = 0;
        for (int i = from; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
        }

        return Math.Sqrt(sum / (samples.Length - from));
    }

    /// <summary>Average distance in samples between upward zero crossings, interpolated.</summary>
    public static double MeanPeriod(float[] samples, int from = 0, int? to = null)
    {
        var crossings = new List<double>();
        int end = to ?? samples.Length;
        for (int i = Math.Max(1, from); i < end; i++)
        {
            if (samples[i - 1] < 0 && samples[i] > 0)
            {
                // A straight line between the two samples gives the fraction: from -0.2 to 0.6 it
                // is -0.2 / -0.8 = 0.25, a quarter of the way past sample i - 1.
                crossings.Add(i - 1 + samples[i - 1] / (samples[i - 1] - samples[i]));
            }
        }

        // N crossings enclose N - 1 periods, so the range must hold at least two crossings: none
        // throws, and one gives NaN.
        return (crossings[^1] - crossings[0]) / (crossings.Count - 1);
    }

    public static string TempFolder()
    {
        // A new GUID for each call keeps tests that run at the same time from writing over each
        // other's files.
        string path = Path.Combine(Path.GetTempPath(), "oddroom-synth-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The repository root: the folder holding OddRoom.slnx above the test binaries.</summary>
    public static string RepoRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "OddRoom.slnx")))
        {
            // Parent is null above the drive's root, which ends the loop and leads to the
            // exception below.
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("OddRoom.slnx not found above " + AppContext.BaseDirectory);
    }
}
