namespace OddRoom.Synth.Dsp;

/// <summary>
/// A value over time: a constant, or points (time in seconds, value) joined linearly or
/// exponentially. Before the first point it holds the first value, after the last the last.
/// </summary>
public sealed class Curve
{
    private readonly double[] _times;
    private readonly double[] _values;

    public Curve(IReadOnlyList<(double Time, double Value)> points, Interpolation interpolation = Interpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A curve needs at least one point.", nameof(points));
        }

        _times = new double[points.Count];
        _values = new double[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0 && points[i].Time < points[i - 1].Time)
            {
                throw new ArgumentException("Curve points must be in time order.", nameof(points));
            }

            if (interpolation == Interpolation.Exponential && points[i].Value <= 0)
            {
                throw new ArgumentException("An exponential curve needs values above zero.", nameof(points));
            }

            _times[i] = points[i].Time;
            _values[i] = points[i].Value;
        }

        Interpolation = interpolation;
    }

    public Interpolation Interpolation { get; }

    public bool IsConstant => _values.All(v => v == _values[0]);

    public double First => _values[0];

    public double Last => _values[^1];

    /// <summary>Time of the last point: where the curve stops changing.</summary>
    public double EndTime => _times[^1];

    public static Curve Constant(double value) => new([(0, value)]);

    public double ValueAt(double time)
    {
        if (time <= _times[0])
        {
            return _values[0];
        }

        if (time >= _times[^1])
        {
            return _values[^1];
        }

        int hi = Array.BinarySearch(_times, time);
        if (hi >= 0)
        {
            // On a point; with repeated times (a jump) the later point wins.
            while (hi + 1 < _times.Length && _times[hi + 1] == time)
            {
                hi++;
            }

            return _values[hi];
        }

        hi = ~hi;
        return Between(hi - 1, hi, time);
    }

    /// <summary>Samples the curve at every frame from <paramref name="startTime"/>, for per-sample use.</summary>
    public double[] Render(int frames, double startTime = 0)
    {
        var result = new double[frames];
        if (IsConstant)
        {
            Array.Fill(result, _values[0]);
            return result;
        }

        int segment = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = startTime + (double)i / Audio.AudioBuffer.SampleRate;
            while (segment < _times.Length && _times[segment] <= t)
            {
                segment++;
            }

            if (segment == 0)
            {
                result[i] = _values[0];
            }
            else if (segment >= _times.Length)
            {
                result[i] = _values[^1];
            }
            else
            {
                result[i] = Between(segment - 1, segment, t);
            }
        }

        return result;
    }

    /// <summary>The same shape with every value passed through <paramref name="map"/>.</summary>
    public Curve Map(Func<double, double> map, Interpolation? interpolation = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        var points = new (double, double)[_times.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = (_times[i], map(_values[i]));
        }

        return new Curve(points, interpolation ?? Interpolation);
    }

    private double Between(int lo, int hi, double time)
    {
        double span = _times[hi] - _times[lo];
        double x = span <= 0 ? 1 : (time - _times[lo]) / span;
        double a = _values[lo];
        double b = _values[hi];
        return Interpolation == Interpolation.Exponential
            ? a * Math.Pow(b / a, x)
            : a + (b - a) * x;
    }
}
