/*
 * Turns one random draw per call into one noise sample, shaped by filter state kept in the struct,
 * so a copy carries on separately.
 */
using OddRoom.Synth.Dsp;

namespace OddRoom.Synth.Voices;

/// <summary>White, pink (Kellett's filter) or brown (leaky integrated) noise, roughly within ±1.</summary>
public struct NoiseGenerator(NoiseColor color)
{
    private double _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public double Next(ref DeterministicRandom random)
    {
        double white = random.NextSigned();
        switch (color)
        {
            case NoiseColor.Pink:
            {
                _b0 = 0.99886 * _b0 + white * 0.0555179;
                _b1 = 0.99332 * _b1 + white * 0.0750759;
                _b2 = 0.96900 * _b2 + white * 0.1538520;
                _b3 = 0.86650 * _b3 + white * 0.3104856;
                _b4 = 0.55000 * _b4 + white * 0.5329522;
                _b5 = -0.7616 * _b5 - white * 0.0168980;
                // Here _b6 still holds the previous call's scaled white, so it must be overwritten
                // only after this sum.
                double pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362;
                _b6 = white * 0.115926;
                return pink * 0.2;
            }

            case NoiseColor.Brown:
                // Dividing makes old input fade: with white held at 1, _b0 settles at 1, as (1 +
                // 0.02) / 1.02 = 1.
                _b0 = (_b0 + 0.02 * white) / 1.02;
                return _b0 * 3.5;
            default:
                return white;
        }
    }
}
