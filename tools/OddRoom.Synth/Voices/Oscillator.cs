namespace OddRoom.Synth.Voices;

/// <summary>
/// One sample of a periodic wave at phase 0..1. Saw and pulse edges are smoothed (PolyBLEP) so
/// high notes do not alias into a harsh fizz.
/// </summary>
public static class Oscillator
{
    public static double Sample(Waveform wave, double phase, double phaseStep, double width)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
                // Starts at zero and rises, like the sine.
                return phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
            case Waveform.Saw:
                return 2 * phase - 1 - Blep(phase, phaseStep);
            case Waveform.Square:
            {
                double w = Math.Clamp(width, 0.02, 0.98);
                double value = phase < w ? 1 : -1;
                double falling = phase + 1 - w;
                falling -= Math.Floor(falling);
                return value + Blep(phase, phaseStep) - Blep(falling, phaseStep);
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(wave), wave, "not a periodic wave");
        }
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
