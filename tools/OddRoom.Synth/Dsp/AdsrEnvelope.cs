namespace OddRoom.Synth.Dsp;

/// <summary>
/// Attack, decay, sustain, release. The attack rises in a straight line; decay and release bend
/// by <see cref="CurvePower"/> (1 is straight, higher drops faster at first, like a natural decay).
/// A release starts from whatever level the note reached when it was let go.
/// </summary>
public sealed class AdsrEnvelope : IEnvelope
{
    public AdsrEnvelope(double attack, double decay, double sustain, double release, double curvePower = 1)
    {
        if (attack < 0 || decay < 0 || release < 0 || sustain is < 0 or > 1 || curvePower <= 0)
        {
            throw new ArgumentException("Envelope times must be non-negative, sustain within 0..1, curve above 0.");
        }

        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
        CurvePower = curvePower;
    }

    public double Attack { get; }

    public double Decay { get; }

    public double Sustain { get; }

    public double Release { get; }

    public double CurvePower { get; }

    public double LevelAt(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time < gate)
        {
            return HeldLevel(time);
        }

        if (Release <= 0)
        {
            return 0;
        }

        double x = (time - gate) / Release;
        return x >= 1 ? 0 : HeldLevel(gate) * (1 - Bend(x));
    }

    public double Length(double gate) => Math.Max(0, gate) + Release;

    private double HeldLevel(double time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        double intoDecay = time - Attack;
        if (intoDecay < Decay)
        {
            return 1 + (Sustain - 1) * Bend(intoDecay / Decay);
        }

        return Sustain;
    }

    // 0 -> 0 and 1 -> 1; with a power above 1 most of the change happens early.
    private double Bend(double x) => CurvePower == 1 ? x : 1 - Math.Pow(1 - x, CurvePower);
}
