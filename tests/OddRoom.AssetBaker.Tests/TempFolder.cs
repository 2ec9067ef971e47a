/*
 * Gives a test its own folder under the system's temp path and writes text, SVG and WAV fixtures
 * into it. The indexer only joins paths; the write methods go through it, create missing folders
 * and return the full path. WriteSineWav computes samples and leaves the file itself to WriteWav.
 */
using System.Buffers.Binary;

namespace OddRoom.AssetBaker.Tests;

/// <summary>A scratch folder for small fixtures, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "oddroom-baker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    /// <summary>Writes a text file below the folder, creating its folders.</summary>
    public string Write(string relative, string text)
    {
        var file = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>An SVG of a size (design pixels) holding one filled rectangle; extra root attributes go in <paramref name="attributes"/>.</summary>
    public string WriteSvg(string relative, int width, int height, string attributes = "", string fill = "#E8B84A") =>
        Write(relative, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" {attributes}>
              <rect x="0" y="0" width="{width}" height="{height}" fill="{fill}"/>
            </svg>
            """);

    /// <summary>A mono 16-bit WAV of a sine at an amplitude (1 = full scale).</summary>
    public string WriteSineWav(string relative, double amplitude, double seconds = 0.25, int rate = 22050)
    {
        // The cast drops a part frame: 0.25 s at 22050 gives 5512 frames, not 5512.5.
        var frames = (int)(seconds * rate);
        var samples = new short[frames];
        // Amplitudes above 1 are cut flat at the 16-bit limits instead of wrapping round: a peak
        // of 1.3 * 32767, about 42597, is stored as 32767.
        for (var i = 0; i < frames; i++)
            samples[i] = (short)Math.Clamp(Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * 440 * i / rate)), short.MinValue, short.MaxValue);
        return WriteWav(relative, samples, rate);
    }

    public string WriteWav(string relative, short[] samples, int rate)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        var file = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        using var w = new BinaryWriter(File.Create(file));
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 more header bytes, then the samples.
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // Sixteen bytes of format follow: PCM, one channel, rate, bytes a second, bytes a frame,
        // bits a sample.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return file;
    }

    public void Dispose()
    {
        // An IOException, as from a file still open, is swallowed so that clean-up does not fail a
        // test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
