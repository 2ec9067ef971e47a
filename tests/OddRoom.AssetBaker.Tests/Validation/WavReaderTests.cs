/*
 * Checks the levels, length and channel count that WavReader.Measure works out, from files holding
 * a sine or silence and from float samples built byte by byte in memory.
 */
using OddRoom.AssetBaker.Validation;

namespace OddRoom.AssetBaker.Tests.Validation;

public sealed class WavReaderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The peak is 20·log10(amplitude), so 0.5 gives -6.02 dB; a sine's RMS is its peak divided by
    /// √2, which is 3.01 dB lower.
    /// </summary>
    [Theory]
    [InlineData(0.5, -6.02, -9.03)]
    [InlineData(0.1, -20.0, -23.01)]
    public void A_sine_measures_its_peak_and_rms(double amplitude, double peakDb, double rmsDb)
    {
        var file = _temp.WriteSineWav("tone.wav", amplitude, seconds: 1, rate: 22050);

        var levels = WavReader.Measure(file);

        Assert.Equal(peakDb, levels.PeakDbfs, 1);
        Assert.Equal(rmsDb, levels.RmsDbfs, 1);
        Assert.Equal(1.0, levels.DurationSeconds, 3);
        Assert.Equal(1, levels.Channels);
    }

    [Fact]
    public void Silence_measures_minus_infinity()
    {
        // All samples are zero, and the logarithm of a zero RMS is minus infinity, not an error.
        var file = _temp.WriteWav("quiet.wav", new short[1000], 8000);

        Assert.Equal(double.NegativeInfinity, WavReader.Measure(file).RmsDbfs);
    }

    [Fact]
    public void Float_samples_are_read_too()
    {
        // 4 float samples: 0.25, -0.5, 0.25, -0.5 in a minimal IEEE-float WAV.
        var data = new[] { 0.25f, -0.5f, 0.25f, -0.5f }.SelectMany(BitConverter.GetBytes).ToArray();
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // The RIFF size counts what follows this field: 36 header bytes and 16 of data.
            w.Write(36 + data.Length);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            // Format 3 is IEEE float. The fields after it must agree: 2 channels of 4 bytes make 8
            // bytes a frame, and 1000 frames a second make 8000 bytes.
            w.Write((short)3);
            w.Write((short)2);
            w.Write(1000);
            w.Write(8000);
            w.Write((short)8);
            w.Write((short)32);
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
        }

        var levels = WavReader.Measure(ms.ToArray());

        // The loudest sample is negative, so the peak has to come from absolute values.
        Assert.Equal(20 * Math.Log10(0.5), levels.PeakDbfs, 6);
        Assert.Equal(2, levels.Channels);
        // 16 bytes at 8 a frame are 2 frames, which last 0.002 s at 1000 Hz.
        Assert.Equal(0.002, levels.DurationSeconds, 6);
    }
}
