namespace OddRoom.Synth.Dsp;

/// <summary>
/// An envelope drawn as points (time, level), for one-shot shapes that ignore the note length.
/// Exponential joins move evenly in decibels, which is how real things fade; zero counts as -80 dB.
/// </summary>
public sealed class PointEnvelope : IEnvelope
{
    private const double Floor = 1e-4;
    private readonly Curve _curve;

    public PointEnvelope(IReadOnlyList<(double Time, double Level)> points, Interpolation interpolation)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Any(p => p.Level < 0))
        {
            throw new ArgumentException("Envelope levels cannot be negative.", nameof(points));
        }

        _curve = interpolation == Interpolation.Exponential
            ? new Curve(points.Select(p => (p.Time, Math.Max(p.Level, Floor))).ToList(), Interpolation.Exponential)
            : new Curve(points, Interpolation.Linear);
    }

    public double LevelAt(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }

        double level = _curve.ValueAt(time);
        return level <= Floor * 1.0001 ? 0 : level;
    }

    public double Length(double gate) => _curve.EndTime;
}
