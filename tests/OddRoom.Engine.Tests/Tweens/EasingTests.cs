using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.Tweens;

namespace OddRoom.Engine.Tests.Tweens;

public sealed class EasingTests : IDisposable
{
    private readonly TestWorld _world = new() { FrameTime = 1f / 16f };

    public void Dispose() => _world.Dispose();

    // Known values, worked out by hand:
    // in-back (c = 1.70158):  (c + 1) t³ - c t²            -> f(0.5) = 0.3376975 - 0.425395 = -0.0876975
    // out-back:               1 + (c + 1)(t-1)³ + c(t-1)²  -> f(0.5) = 1 - 0.3376975 + 0.425395 = 1.0876975
    // out-elastic (p = 0.3):  2^(-10t) sin((t - p/4) 2π/p) + 1
    //                         -> f(0.5) = 2^-5 · sin(4.25 · 2π/3) + 1 = 0.03125 · sin(150°) + 1 = 1.015625
    // shake (A = 2, 3 swings): t + A (1 - t) sin(6πt)     -> f(0.5) = 0.5, f(0.25) = 0.25 - 2 · 0.75 = -1.25
    public static TheoryData<Ease, float, float> KnownValues => new()
    {
        { Ease.Linear, 0f, 0f }, { Ease.Linear, 0.5f, 0.5f }, { Ease.Linear, 1f, 1f },
        { Ease.InBack, 0f, 0f }, { Ease.InBack, 0.5f, -0.0876975f }, { Ease.InBack, 1f, 1f },
        { Ease.OutBack, 0f, 0f }, { Ease.OutBack, 0.5f, 1.0876975f }, { Ease.OutBack, 1f, 1f },
        { Ease.OutElastic, 0f, 0f }, { Ease.OutElastic, 0.5f, 1.015625f }, { Ease.OutElastic, 1f, 1f },
        { Ease.Shake, 0f, 0f }, { Ease.Shake, 0.25f, -1.25f }, { Ease.Shake, 0.5f, 0.5f }, { Ease.Shake, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(KnownValues))]
    public void Each_curve_has_its_known_value(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-6f);
    }

    [Theory]
    [MemberData(nameof(KnownValues))]
    public void A_tween_at_that_point_of_its_duration_is_that_far_along_its_path(Ease ease, float t, float expected)
    {
        var host = _world.Host;
        var obj = host.Runtime.CreateObject("Mover");
        obj.Position = new System.Numerics.Vector3(2, 1, 0);
        host.Runtime.Tweens.MoveX(obj, 6f, 2f).SetEase(ease);

        // Frames of 1/16 s add up exactly: 2 s × t.
        host.Step((int)(t * 32));

        Assert.Equal(2f + 4f * expected, obj.Position.X, 4);
        Assert.Equal(1f, obj.Position.Y);
    }

    [Fact]
    public void Every_curve_ends_exactly_on_its_end_value()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }
}
