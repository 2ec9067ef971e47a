using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Audio;

/// <summary>Adding buffers together, running effects over them, trimming and normalising.</summary>
public static class Mixing
{
    public static float[][] Allocate(int channels, int frames)
    {
        return Enumerable.Range(0, channels).Select(_ => new float[frames]).ToArray();
    }

    /// <summary>
    /// Adds <paramref name="source"/> into <paramref name="target"/> from frame <paramref name="offset"/>.
    /// With <paramref name="wrap"/> set, whatever runs past the end comes back in at the start,
    /// which is how a loop's last notes ring on into its first bar.
    /// </summary>
    public static void AddInto(float[][] target, float[][] source, int offset, double gain = 1, bool wrap = false)
    {
        int length = target[0].Length;
        for (int c = 0; c < target.Length; c++)
        {
            float[] from = source[Math.Min(c, source.Length - 1)];
            float[] to = target[c];
            for (int i = 0; i < from.Length; i++)
            {
                int at = offset + i;
                if (wrap)
                {
                    at %= length;
                }
                else if (at >= length)
                {
                    break;
                }

                if (at >= 0)
                {
                    to[at] += (float)(from[i] * gain);
                }
            }
        }
    }

    /// <summary>Runs an effect over a sound, first making room for its tail.</summary>
    public static float[][] ProcessWithTail(Effect effect, float[][] buffer)
    {
        int tail = (int)Math.Ceiling(effect.TailSeconds * AudioBuffer.SampleRate);
        float[][] extended = buffer;
        if (tail > 0)
        {
            extended = Allocate(buffer.Length, buffer[0].Length + tail);
            for (int c = 0; c < buffer.Length; c++)
            {
                Array.Copy(buffer[c], extended[c], buffer[c].Length);
            }
        }

        effect.Create(buffer.Length).Process(extended);
        return extended;
    }

    /// <summary>
    /// Runs an effect over a loop as if the loop had already been playing: the loop goes through
    /// the effect as many times as its tail needs, and the last pass is kept. Echoes and reverb
    /// from the end thereby sound over the start, and the seam carries no jump.
    /// </summary>
    public static void ProcessCircular(Effect effect, float[][] loop)
    {
        int length = loop[0].Length;
        int passes = 1 + Math.Max(1, (int)Math.Ceiling(effect.TailSeconds * AudioBuffer.SampleRate / Math.Max(1, length)));
        IEffectInstance running = effect.Create(loop.Length);
        float[][] pass = loop;
        for (int p = 0; p < passes; p++)
        {
            pass = loop.Select(c => (float[])c.Clone()).ToArray();
            running.Process(pass);
        }

        for (int c = 0; c < loop.Length; c++)
        {
            Array.Copy(pass[c], loop[c], length);
        }
    }

    /// <summary>Scales so the largest sample sits at <paramref name="peakDb"/> dBFS; silence stays silence.</summary>
    public static void Normalize(float[][] buffer, double peakDb)
    {
        double peak = buffer.SelectMany(c => c).Select(s => Math.Abs((double)s)).DefaultIfEmpty(0).Max();
        if (peak <= 0)
        {
            return;
        }

        double gain = Math.Pow(10, peakDb / 20) / peak;
        foreach (float[] channel in buffer)
        {
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] = (float)(channel[i] * gain);
            }
        }
    }

    /// <summary>
    /// Cuts a one-shot after its last sample louder than <paramref name="floorDb"/> below its peak,
    /// with a short fade so the cut itself is silent.
    /// </summary>
    public static float[][] TrimTail(float[][] buffer, double floorDb)
    {
        double peak = buffer.SelectMany(c => c).Select(s => Math.Abs((double)s)).DefaultIfEmpty(0).Max();
        double floor = peak * Math.Pow(10, floorDb / 20);
        int last = 0;
        foreach (float[] channel in buffer)
        {
            for (int i = channel.Length - 1; i > last; i--)
            {
                if (Math.Abs(channel[i]) > floor)
                {
                    last = i;
                    break;
                }
            }
        }

        int keep = Math.Min(buffer[0].Length, last + 1 + (int)(0.01 * AudioBuffer.SampleRate));
        return Cut(buffer, keep);
    }

    /// <summary>Exactly <paramref name="frames"/> long: padded with silence, or cut with a short fade.</summary>
    public static float[][] Cut(float[][] buffer, int frames)
    {
        int available = buffer[0].Length;
        float[][] result = Allocate(buffer.Length, frames);
        for (int c = 0; c < buffer.Length; c++)
        {
            Array.Copy(buffer[c], result[c], Math.Min(frames, available));
        }

        if (available > frames)
        {
            int fade = Math.Min(frames, (int)(0.008 * AudioBuffer.SampleRate));
            foreach (float[] channel in result)
            {
                for (int i = 0; i < fade; i++)
                {
                    channel[frames - 1 - i] *= (float)((double)i / fade);
                }
            }
        }

        return result;
    }
}
