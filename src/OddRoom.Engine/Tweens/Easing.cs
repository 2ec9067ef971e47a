namespace OddRoom.Engine.Tweens;

/// <summary>
/// The easing curves: each maps progress t in [0, 1] to a fraction of the way from start to end.
/// Every curve gives exactly 0 at t = 0 and exactly 1 at t = 1; in between, back, elastic and
/// shake curves leave [0, 1] on purpose.
/// </summary>
public static class Easing
{
    /// <summary>How far the back curves overshoot (the usual 1.70158, about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Period of the elastic swing, as a fraction of the duration.</summary>
    public const float ElasticPeriod = 0.3f;

    /// <summary>Largest swing of the shake curve, in lengths of the path.</summary>
    public const float ShakeAmplitude = 2f;

    /// <summary>Full swings of the shake curve over one pass.</summary>
    public const int ShakeSwings = 3;

    /// <summary>The curve's value at progress <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InBack:
                // (c + 1) t³ - c t²
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                // 1 + (c + 1) (t - 1)³ + c (t - 1)²
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.OutElastic:
                // 2^(-10 t) · sin((t - p/4) · 2π / p) + 1
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPeriod / 4f) * (2f * MathF.PI) / ElasticPeriod) + 1f;
            case Ease.Shake:
                // The straight path plus a sine swing that shrinks to nothing at the end:
                // t + A (1 - t) sin(2π n t). Repeated passes over a short path shake an object in place.
                return t + ShakeAmplitude * (1f - t) * MathF.Sin(2f * MathF.PI * ShakeSwings * t);
            default:
                return t;
        }
    }
}
