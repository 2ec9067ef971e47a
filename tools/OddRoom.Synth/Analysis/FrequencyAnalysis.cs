/*
 * Estimates how bright a signal is by averaging frequency weighted by spectral power. Centroid
 * windows overlapping frames, passes each through Transform and adds the results into two running
 * sums, so loud frames count for more than quiet ones. One frame array is reused, because
 * Transform overwrites its input and every slot is refilled before the next call.
 */
using System.Numerics;

namespace OddRoom.Synth.Analysis;

/// <summary>Short-time spectra of a signal (Hann-windowed 2048-point frames, half overlapping).</summary>
public static class FrequencyAnalysis
{
    private const int Size = 2048;

    /// <summary>Energy-weighted mean frequency of the signal, in hertz; 0 for silence.</summary>
    public static double Centroid(ReadOnlySpan<float> samples)
    {
        double weighted = 0;
        double total = 0;
        var frame = new Complex[Size];
        int hop = Size / 2;
        // 4096 samples give (4096 - 2048) / 1024 + 1 = 3 frames; a signal shorter than one frame
        // still gets one, filled up with zeros.
        int frames = Math.Max(1, (samples.Length - Size) / hop + 1);
        for (int f = 0; f < frames; f++)
        {
            int start = f * hop;
            for (int i = 0; i < Size; i++)
            {
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Size - 1));
                double x = start + i < samples.Length ? samples[start + i] : 0;
                frame[i] = new Complex(x * window, 0);
            }

            Transform(frame);
            // Bin 0 is the constant offset, and for real input the upper half mirrors the lower.
            // Bins lie 44100 / 2048, about 21.5 Hz, apart.
            for (int bin = 1; bin < Size / 2; bin++)
            {
                double power = frame[bin].Magnitude * frame[bin].Magnitude;
                weighted += power * bin * Audio.AudioBuffer.SampleRate / Size;
                total += power;
            }
        }

        return total <= 0 ? 0 : weighted / total;
    }

    /// <summary>In-place radix-2 FFT; the length must be a power of two.</summary>
    public static void Transform(Complex[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int n = data.Length;
        // Puts items in bit-reversed order, which the in-place passes below need: with 8 items, 1
        // (001) swaps with 4 (100). Testing i < j swaps each pair only once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += length)
            {
                Complex w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    Complex even = data[i + k];
                    Complex odd = data[i + k + length / 2] * w;
                    data[i + k] = even + odd;
                    data[i + k + length / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
