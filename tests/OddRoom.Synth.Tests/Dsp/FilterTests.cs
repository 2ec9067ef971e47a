/*
 * Runs sines and a buzz through Filter and compares levels before and after, or between two times
 * or bands. Filter.Apply overwrites the array it is given, so a level needed for comparison is
 * measured first, or the filter is run on a copy. Cutoff and resonance are passed as Curve
 * objects, constant or swept over time.
 */
using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Tests.Dsp;

public class FilterTests
{
    /// <summary>
    /// The ranges follow the filter slopes. 8000 Hz is three octaves above the cutoff: at 12 dB an
    /// octave Lowpass loses about 36 dB, and at 6 dB an octave Lowpass1 loses about 18.
    /// </summary>
    [Theory]
    [InlineData(FilterKind.Lowpass, 200, -1, 0.5)]
    [InlineData(FilterKind.Lowpass, 8000, -60, -30)]
    [InlineData(FilterKind.Lowpass1, 8000, -25, -15)]
    [InlineData(FilterKind.Highpass, 125, -60, -30)]
    [InlineData(FilterKind.Highpass, 5000, -1, 0.5)]
    [InlineData(FilterKind.Bandpass, 1000, -0.5, 0.5)]
    [InlineData(FilterKind.Bandpass, 4000, -40, -10)]
    public void A_filter_at_1kHz_passes_or_cuts_a_sine_by_the_expected_amount(FilterKind kind, double hertz, double minDb, double maxDb)
    {
        double[] samples = Fixtures.SineSamples(hertz, 0.5);
        double before = Fixtures.SettledRms(samples);

        new Filter(kind, Curve.Constant(1000), Curve.Constant(kind == FilterKind.Bandpass ? 2 : 0.707)).Apply(samples);

        double gainDb = 20 * Math.Log10(Fixtures.SettledRms(samples) / before);
        Assert.InRange(gainDb, minDb, maxDb);
    }

    [Fact]
    public void A_swept_cutoff_lets_a_high_sine_through_only_once_it_has_opened()
    {
        double[] samples = Fixtures.SineSamples(4000, 1.0);
        var sweep = new Curve([(0, 200), (1, 16000)], Interpolation.Exponential);

        new Filter(FilterKind.Lowpass, sweep, Curve.Constant(0.707)).Apply(samples);

        // The cutoff at time t is 200 * 80^t, so it is near 310 Hz at 0.1 s, far below the sine,
        // and near 10300 Hz at 0.9 s, well above it.
        double early = Rms(samples, 0.05, 0.15);
        double late = Rms(samples, 0.85, 0.95);
        Assert.True(late > early * 30, $"late {late} should be far louder than early {early}");
    }

    [Theory]
    [InlineData('a', 730, 270)]
    [InlineData('i', 270, 730)]
    public void A_formant_filter_makes_a_buzz_loudest_at_the_vowels_first_resonance(char vowel, double loud, double quiet)
    {
        // A 100 Hz buzz, rich in harmonics, through the vowel; then listen in narrow bands.
        double[] buzz = Enumerable.Range(0, 22050).Select(i => (i % 441) / 220.5 - 1.0).ToArray();
        new Filter(FilterKind.Formant, Curve.Constant(1), Curve.Constant(1))
        {
            FormantFrequencies = Vowel(vowel).Frequencies,
            FormantGains = Vowel(vowel).Gains,
        }.Apply(buzz);

        double Band(double hertz)
        {
            // Filtering the shared buzz itself would make each later band measure an already
            // narrowed signal.
            double[] copy = (double[])buzz.Clone();
            new Filter(FilterKind.Bandpass, Curve.Constant(hertz), Curve.Constant(8)).Apply(copy);
            return Fixtures.SettledRms(copy);
        }

        // The raw buzz gets weaker towards high harmonics, so for 'a' the filter must overcome
        // that to make 730 Hz twice as strong as 270 Hz.
        Assert.True(Band(loud) > 2 * Band(quiet), $"{loud} Hz: {Band(loud)}, {quiet} Hz: {Band(quiet)}");
    }

    /// <summary>
    /// The letter must be one that Vowels knows. Its values become constant curves, so the vowel
    /// stays the same for the whole clip.
    /// </summary>
    private static (Curve[] Frequencies, Curve[] Gains) Vowel(char vowel)
    {
        Vowels.TryGet(vowel, out double[] f, out double[] g);
        return (f.Select(Curve.Constant).ToArray(), g.Select(Curve.Constant).ToArray());
    }

    /// <summary>
    /// Both times are in seconds and must lie within the samples, since the slice throws beyond the
    /// end; the sample at the end time is left out.
    /// </summary>
    private static double Rms(double[] samples, double from, double to)
    {
        int a = (int)(from * 44100);
        int b = (int)(to * 44100);
        return Math.Sqrt(samples[a..b].Sum(s => s * s) / (b - a));
    }
}
