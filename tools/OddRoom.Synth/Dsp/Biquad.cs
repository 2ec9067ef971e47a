/*
 * Turns a filter kind, cutoff, Q and gain into second-order coefficients, then runs samples
 * through them one at a time. Set writes the five coefficients; Process reads them and advances
 * two delay values, so each channel or band needs its own instance. Before the first Set, the
 * initial coefficients pass the input through unchanged.
 */
namespace OddRoom.Synth.Dsp;

/// <summary>
/// Second-order filter section (the usual audio-cookbook formulas), transposed direct form II in
/// double precision. One-pole kinds use the same section with the second-order terms at zero.
/// </summary>
public sealed class Biquad
{
    private double _b0 = 1, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    /// <summary>
    /// Leaves _z1 and _z2 alone, so Filter and FilterEffect can move the settings every 16 samples
    /// without restarting the filter.
    /// </summary>
    public void Set(FilterKind kind, double cutoff, double q, double gainDb = 0)
    {
        double nyquistSafe = Audio.AudioBuffer.SampleRate * 0.49;
        // Keeps w strictly between 0 and pi, so sin and therefore alpha stay above zero.
        cutoff = Math.Clamp(cutoff, 5.0, nyquistSafe);
        q = Math.Max(q, 0.05);
        double w = 2 * Math.PI * cutoff / Audio.AudioBuffer.SampleRate;
        double cos = Math.Cos(w);
        double sin = Math.Sin(w);
        double alpha = sin / (2 * q);
        // Square root of the linear gain, since Peak has alpha * a on top and alpha / a below,
        // which makes a squared at the centre. For 12 dB, a is about 2 and the centre gain about
        // 4.
        double a = Math.Pow(10, gainDb / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case FilterKind.Lowpass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Highpass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Bandpass:
            case FilterKind.Formant:
                // Peak gain 0 dB at the centre, whatever the width.
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Notch:
                b0 = 1; b1 = -2 * cos; b2 = 1;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.Peak:
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
            case FilterKind.LowShelf:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) - (a - 1) * cos + s);
                b1 = 2 * a * ((a - 1) - (a + 1) * cos);
                b2 = a * ((a + 1) - (a - 1) * cos - s);
                a0 = (a + 1) + (a - 1) * cos + s;
                a1 = -2 * ((a - 1) + (a + 1) * cos);
                a2 = (a + 1) + (a - 1) * cos - s;
                break;
            }

            case FilterKind.HighShelf:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + (a - 1) * cos + s);
                b1 = -2 * a * ((a - 1) + (a + 1) * cos);
                b2 = a * ((a + 1) + (a - 1) * cos - s);
                a0 = (a + 1) - (a - 1) * cos + s;
                a1 = 2 * ((a - 1) - (a + 1) * cos);
                a2 = (a + 1) - (a - 1) * cos - s;
                break;
            }

            case FilterKind.Lowpass1:
            {
                // The pole depends on the cutoff alone, so q and gainDb have no effect here; b0 =
                // 1 - p gives a gain of 1 at 0 Hz.
                double p = Math.Exp(-w);
                b0 = 1 - p; b1 = 0; b2 = 0;
                a0 = 1; a1 = -p; a2 = 0;
                break;
            }

            case FilterKind.Highpass1:
            {
                double p = Math.Exp(-w);
                b0 = (1 + p) / 2; b1 = -(1 + p) / 2; b2 = 0;
                a0 = 1; a1 = -p; a2 = 0;
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        // Scales a0 to 1, which lets Process leave it out.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        // Needs the previous sample's _z2, so this must run before the next line replaces it.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}
