/*
 * Checks the figures ClipAnalysis takes from a clip: peak, RMS, silence, clipping, the step across
 * a loop's seam, spectral centroid and onset count. The tests build signals whose right answer can
 * be worked out by hand, from Fixtures.Sine or sample by sample, and compare the measurement with
 * it. They share no state.
 */
using OddRoom.Synth.Analysis;
using OddRoom.Synth.Audio;

namespace OddRoom.Synth.Tests.Analysis;

public class ClipAnalysisTests
{
    /// <summary>
    /// A sine of amplitude 0.5 peaks at 20 * log10(0.5) = -6.02 dBFS, and its RMS is 3.01 dB lower.
    /// At 441 Hz a cycle is 100 samples, so sample 25 hits the peak exactly.
    /// </summary>
    [Theory]
    [InlineData(0.5, -6.02, -9.03)]
    [InlineData(0.01, -40, -43.01)]
    public void A_sine_measures_its_peak_and_rms(double amplitude, double peakDb, double rmsDb)
    {
        ClipMeasurement m = ClipAnalysis.Measure(Fixtures.Sine(441, 1, amplitude));

        Assert.Equal(peakDb, m.PeakDbfs, 1);
        Assert.Equal(rmsDb, m.RmsDbfs, 1);
        Assert.Equal(1, m.DurationSeconds, 6);
    }

    /// <summary>
    /// Amplitude 0.02 has an RMS of about -37 dBFS, so the floor must lie between -46 and -37.
    /// Amplitude 0 checks that a level of zero, which has no logarithm, still counts as silent.
    /// </summary>
    [Theory]
    [InlineData(0.007, true)] // RMS about -46 dBFS
    [InlineData(0.02, false)]
    [InlineData(0.0, true)]
    public void A_clip_below_the_rms_floor_is_silent(double amplitude, bool silent)
    {
        ClipMeasurement m = ClipAnalysis.Measure(Fixtures.Sine(441, 0.5, amplitude));

        Assert.Equal(silent, m.IsSilent);
        Assert.Equal(silent, m.Problems().Any(p => p.StartsWith("silent", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.99, false)]
    [InlineData(1.0, true)]
    [InlineData(1.5, true)]
    public void A_clip_that_reaches_the_rail_is_clipping(double amplitude, bool clipping)
    {
        AudioBuffer buffer = Fixtures.Sine(441, 0.5, amplitude);
        for (int i = 0; i < buffer.Frames; i++)
        {
            buffer.Channels[0][i] = Math.Clamp(buffer.Channels[0][i], -1f, 1f);
        }

        // Measured as it would be read back from the 16-bit file.
        ClipMeasurement m = ClipAnalysis.Measure(WavFile.Decode(WavFile.Encode(buffer)));

        Assert.Equal(clipping, m.IsClipping);
    }

    [Fact]
    public void A_loop_of_whole_cycles_has_a_smooth_seam()
    {
        // 441 Hz repeats every 100 samples, so one second holds whole cycles.
        AudioBuffer loop = Fixtures.Sine(441, 1.0, 0.8);
        loop.IsLoop = true;

        ClipMeasurement m = ClipAnalysis.Measure(loop);

        Assert.False(m.HasSeamClick);
        Assert.Empty(m.Problems());
    }

    [Fact]
    public void A_loop_cut_in_the_middle_of_a_cycle_clicks_at_its_seam()
    {
        // A quarter cycle short: the last sample is near a peak and the first is zero.
        AudioBuffer loop = Fixtures.Sine(441, 1.0, 0.8);
        var cut = new AudioBuffer([loop.Channels[0][..^25]]) { IsLoop = true };

        // The last of the 44075 samples is number 74 of its cycle, 0.8 * sin(2 * pi * 0.74) =
        // -0.80, so the step to the first sample is about 0.8.
        ClipMeasurement m = ClipAnalysis.Measure(cut);

        Assert.True(m.HasSeamClick);
        Assert.Contains(m.Problems(), p => p.Contains("seam", StringComparison.Ordinal));
        Assert.True(m.SeamStep > 0.7);
    }

    [Fact]
    public void A_quiet_loop_with_a_small_jump_at_its_seam_still_clicks()
    {
        // A steady low hum with a sudden step of 0.02 at the seam: tiny, but nothing near it moves so fast.
        var samples = Enumerable.Range(0, 44100).Select(i => (float)(0.05 * Math.Sin(2 * Math.PI * 50 * i / 44100.0) + (i < 22050 ? 0.01 : -0.01))).ToArray();
        // The hum itself moves at most 0.00036 a sample. The offset also flips at sample 22050, so
        // an equal jump in mid-clip must not hide the one at the seam.
        var loop = new AudioBuffer([samples]) { IsLoop = true };

        Assert.True(ClipAnalysis.Measure(loop).HasSeamClick);
    }

    [Fact]
    public void A_bright_click_has_a_higher_centroid_than_a_low_hum()
    {
        Assert.InRange(ClipAnalysis.SpectralCentroid(Fixtures.Sine(220, 0.5)), 200, 250);
        Assert.InRange(ClipAnalysis.SpectralCentroid(Fixtures.Sine(5000, 0.5)), 4900, 5100);
    }

    [Fact]
    public void Separate_hits_are_counted_as_onsets()
    {
        var buffer = new AudioBuffer(1, 44100);
        // The bursts last 800 samples, about 18 ms, and fade to nothing, which leaves silence
        // before the next one starts.
        foreach (double at in new[] { 0.1, 0.3, 0.5, 0.7 })
        {
            for (int i = 0; i < 800; i++)
            {
                buffer.Channels[0][(int)(at * 44100) + i] = (float)(0.5 * Math.Sin(i * 0.3) * (1 - i / 800.0));
            }
        }

        Assert.Equal(4, ClipAnalysis.CountOnsets(buffer));
    }
}
