/*
 * Checks the tween scheduler by starting tweens on objects of an empty headless host, stepping
 * whole frames and reading the values, positions and callbacks that result. A frame lasts 1/16 s,
 * so 0.25 s is four frames and 1 s is sixteen; the Step counts follow from the durations and must
 * change with them. Curve values such as 1.0876975 for out-back at half time are those EasingTests
 * works out by hand. Many end values are compared exactly, because a finished tween must land on
 * its target and not merely near it.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Tests.Support;
using OddRoom.Engine.Tweens;

namespace OddRoom.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // 1/16 s frames add up exactly, so pass ends fall on known frames.
    private readonly TestWorld _world = new() { FrameTime = 1f / 16f };

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// The first use creates the host, so a test that needs a template file writes it before
    /// touching this.
    /// </summary>
    private TweenScheduler Tweens => Host.Runtime.Tweens;

    /// <summary>
    /// With two passes the values are 0.25, 0.5, 0.75, 0, 0.25, 0.5, 0.75, 1. The frame that ends a
    /// pass already writes the start value of the next one, and only the last pass writes the end
    /// value. That gives four values a pass, with count - 1 zeros among them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_repeat_count_plays_that_many_passes_each_from_the_start_then_calls_back_once(int count)
    {
        var obj = Host.Runtime.CreateObject("Counter");
        var values = new List<float>();
        var completedAtFrame = -1L;
        // 0.25 s a pass: four frames.
        Tweens.Value(obj, 0f, 1f, 0.25f, values.Add)
            .SetRepeat(count)
            .OnComplete(() => completedAtFrame = Host.Runtime.Time.FrameCount);

        Host.Step(4 * count - 1);
        Assert.Equal(-1, completedAtFrame);
        // One frame finishes the last pass and three more follow. A second callback in those would
        // overwrite completedAtFrame with a later number, and further writes would raise the value
        // count.
        Host.Step(4);

        Assert.Equal(4 * count, completedAtFrame);
        // Pairs each value with the next one; within a linear pass values only rise, so every drop
        // marks the start of a new pass.
        var restarts = values.Zip(values.Skip(1)).Count(p => p.Second < p.First);
        Assert.Equal(count, restarts + 1);
        // Each pass after the first begins at the start value again.
        Assert.Equal(count - 1, values.Count(v => v == 0f));
        Assert.Equal(1f, values[^1]);
        Assert.Equal(4 * count, values.Count);
    }

    /// <summary>
    /// The path is 0.02 long. At a quarter of a pass the shake curve gives -1.25, so x = 1 - 0.025
    /// = 0.975, and at three quarters it gives 1.25, so x = 1.025; both lie beyond the thresholds
    /// checked below.
    /// </summary>
    [Fact]
    public void A_short_shake_repeated_shakes_the_object_in_place_and_ends_one_path_along()
    {
        var obj = Host.Runtime.CreateObject("Face");
        obj.Position = new Vector3(1f, 0f, 0f);
        var xs = new List<float>();
        var done = 0;
        // As the mushroom faces shake: 1 % of a width of 2 units, 0.25 s a pass, 6 passes.
        var tween = Tweens.MoveX(obj, 1.02f, 0.25f).SetEase(Ease.Shake).SetRepeat(6).OnComplete(() => done++);
        for (var i = 0; i < 24; i++)
        {
            Host.Step();
            xs.Add(obj.Position.X);
        }

        // It swings behind its start and past its end, never further than the curve's amplitude allows.
        Assert.Contains(xs, x => x < 1f - 0.005f);
        Assert.Contains(xs, x => x > 1.02f + 0.002f);
        Assert.All(xs, x => Assert.InRange(x, 1f - 0.02f * Easing.ShakeAmplitude, 1.02f + 0.02f * Easing.ShakeAmplitude));
        // Every pass starts again from 1, so six passes end at 1.02; if each began where the last
        // one ended, the object would drift to 1.12.
        Assert.Equal(1.02f, obj.Position.X);
        Assert.Equal(1, done);
        Assert.True(tween.IsDone);
        Assert.Equal(6, tween.PassesDone);
    }

    /// <summary>
    /// A repeat count of -1 means no end. Forty frames at four a pass make ten passes.
    /// </summary>
    [Fact]
    public void A_tween_repeating_forever_goes_on_until_cancelled_and_never_calls_back()
    {
        var obj = Host.Runtime.CreateObject("Spinner");
        var completed = false;
        var tween = Tweens.RotateAround(obj, Vector3.UnitZ, 90f, 0.25f).SetRepeat(-1).OnComplete(() => completed = true);

        Host.Step(40);
        Assert.False(tween.IsDone);
        Assert.Equal(10, tween.PassesDone);

        tween.Cancel();
        // The scheduler's count is read only after one more frame, so the test does not demand
        // that Cancel takes the tween off the list at once.
        Host.Step();
        Assert.True(tween.IsDone);
        Assert.True(tween.IsCancelled);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_tween_dies_with_its_object_without_calling_back()
    {
        var obj = Host.Runtime.CreateObject("Doomed");
        var values = new List<float>();
        var completed = false;
        var tween = Tweens.Value(obj, 0f, 1f, 1f, values.Add).OnComplete(() => completed = true);
        Host.Step(4);
        var written = values.Count;

        Host.Runtime.Destroy(obj);
        // The tween had 12 of its 16 frames left, so 20 frames go past its natural end and would
        // show a callback that still fired.
        Host.Step(20);

        // Destruction is pending in the frame after the call: the tween already writes nothing then.
        Assert.Equal(written, values.Count);
        Assert.True(obj.IsDestroyed);
        Assert.True(tween.IsDone);
        Assert.True(tween.IsCancelled);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// The tween must write its final value before it calls back, so that the callback sees a scale
    /// of exactly zero. A destroy requested there has to be carried out before the same Step
    /// returns.
    /// </summary>
    [Fact]
    public void A_pickup_shrinks_to_nothing_then_is_destroyed_by_its_callback_in_that_frame()
    {
        var obj = Host.Runtime.CreateObject("Pickup");
        Vector3? scaleAtCallback = null;
        Tweens.ScaleTo(obj, Vector3.Zero, 0.25f).SetEase(Ease.InBack).OnComplete(() =>
        {
            scaleAtCallback = obj.LocalScale;
            Host.Runtime.Destroy(obj);
        });

        Host.Step(3);
        Assert.False(obj.IsDestroyed);
        // In-back pulls back first: the pickup swells a little before it shrinks.
        Host.Step();

        Assert.Equal(Vector3.Zero, scaleAtCallback);
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// The tween lasts eight frames. Two run before the pause and six after it, so it ends in frame
    /// 2 + 10 + 6 = 18. The values go on from 0.25 to 0.375 without a jump, as time spent inactive
    /// does not count.
    /// </summary>
    [Fact]
    public void A_tween_waits_while_its_object_is_inactive_and_goes_on_when_it_is_back()
    {
        var obj = Host.Runtime.CreateObject("Sleeper");
        var values = new List<float>();
        var doneAt = -1L;
        Tweens.Value(obj, 0f, 1f, 0.5f, values.Add).OnComplete(() => doneAt = Host.Runtime.Time.FrameCount);
        Host.Step(2);

        obj.SetActive(false);
        Host.Step(10);
        Assert.Equal(2, values.Count);

        obj.SetActive(true);
        Host.Step(6);
        Assert.Equal(18, doneAt);
        Assert.Equal([0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], values);
    }

    /// <summary>
    /// After two frames, 0.125 s, the move is a quarter done (x = 1), the scaling an eighth (1 + 2
    /// / 8 = 1.25) and the turn half (45 degrees). MoveX must leave y alone.
    /// </summary>
    [Fact]
    public void Several_tweens_on_one_object_run_side_by_side()
    {
        var obj = Host.Runtime.CreateObject("Busy");
        obj.Position = new Vector3(0f, 3f, 0f);
        var calls = new List<string>();
        Tweens.MoveX(obj, 4f, 0.5f).OnComplete(() => calls.Add("move"));
        Tweens.ScaleTo(obj, new Vector3(3f, 3f, 1f), 1f).OnComplete(() => calls.Add("scale"));
        Tweens.RotateAround(obj, Vector3.UnitZ, 90f, 0.25f).OnComplete(() => calls.Add("turn"));
        Assert.True(Tweens.IsTweening(obj));

        Host.Step(2);
        Assert.Equal(1f, obj.Position.X, 5);
        Assert.Equal(3f, obj.Position.Y);
        Assert.Equal(1.25f, obj.LocalScale.X, 5);
        Assert.Equal(45f, obj.EulerAngles.Z, 4);

        Host.Step(14);
        // The callbacks come in order of duration, at frames 4, 8 and 16, not in the order the
        // tweens were started.
        Assert.Equal(["turn", "move", "scale"], calls);
        Assert.Equal(new Vector3(4f, 3f, 0f), obj.Position);
        Assert.Equal(new Vector3(3f, 3f, 1f), obj.LocalScale);
        Assert.Equal(90f, obj.EulerAngles.Z);
        Assert.False(Tweens.IsTweening(obj));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(359.5f)]
    public void A_full_turn_about_z_with_overshoot_ends_exactly_on_the_start_angle(float start)
    {
        // The reset button: 360 degrees about the forward axis in 1 s, out-back.
        var obj = Host.Runtime.CreateObject("Reset");
        obj.EulerAngles = new Vector3(0f, 0f, start);
        Tweens.RotateAround(obj, new Vector3(0f, 0f, 1f), 360f, 1f).SetEase(Ease.OutBack);

        Host.Step(8);
        // Out-back has overshot at half time: 360 × 1.0876975 is about 391.57 degrees, and the
        // angle reads back wrapped below 360, so about 31.57 for a start of 0.
        var expectedHalf = (start + 360f * 1.0876975f) % 360f;
        Assert.Equal(expectedHalf, obj.EulerAngles.Z, 3);

        Host.Step(8);
        // The comparison is exact: start plus 360 must come back as the start angle itself,
        // without rounding error.
        Assert.Equal(new Vector3(0f, 0f, start), obj.EulerAngles);
    }

    [Fact]
    public void A_turn_about_another_axis_rotates_about_that_world_axis()
    {
        var obj = Host.Runtime.CreateObject("Flip");
        obj.EulerAngles = new Vector3(0f, 0f, 90f);
        Tweens.RotateAround(obj, Vector3.UnitX, 180f, 0.5f);
        Host.Step(8);

        // The half turn about world x comes on top of the object's own turn about z.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // A turned vector is compared instead of the quaternions, because q and -q stand for the
        // same rotation.
        var p = Vector3.Transform(Vector3.UnitX, obj.Rotation);
        var q = Vector3.Transform(Vector3.UnitX, expected);
        Assert.Equal(q.X, p.X, 4);
        Assert.Equal(q.Y, p.Y, 4);
        Assert.Equal(q.Z, p.Z, 4);
    }

    /// <summary>
    /// The parent's offset and scale make local and world positions differ: to stand at (1, 2, -2)
    /// the child needs the local position (-2, -1.5, -2). Writing the target as a local position
    /// would put it at (7, 9, -2).
    /// </summary>
    [Fact]
    public void Move_to_reaches_a_world_position_also_for_a_child()
    {
        var parent = Host.Runtime.CreateObject("Shelf");
        parent.Position = new Vector3(5f, 5f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var worm = Host.Runtime.CreateObject("Worm", parent);
        var arrived = false;
        Tweens.MoveTo(worm, new Vector3(1f, 2f, -2f), 1f).SetEase(Ease.OutBack).OnComplete(() => arrived = true);

        Host.Step(16);

        Assert.True(arrived);
        var p = worm.Position;
        Assert.Equal(1f, p.X, 5);
        Assert.Equal(2f, p.Y, 5);
        Assert.Equal(-2f, p.Z, 5);
    }

    /// <summary>
    /// The tween reads and writes a local variable only through the two delegates; the object just
    /// owns it. At half time out-elastic is 1.015625, so y is -300 + 304.6875 = 4.6875, already
    /// past the target.
    /// </summary>
    [Fact]
    public void A_vector_reached_through_a_getter_and_setter_can_be_tweened()
    {
        var owner = Host.Runtime.CreateObject("Label");
        var anchored = new Vector3(0f, -300f, 0f);
        Tweens.To(owner, () => anchored, v => anchored = v, Vector3.Zero, 0.5f).SetEase(Ease.OutElastic);

        Host.Step(4);
        Assert.Equal(-300f + 300f * Easing.Evaluate(Ease.OutElastic, 0.5f), anchored.Y, 3);
        Host.Step(4);
        Assert.Equal(Vector3.Zero, anchored);
    }

    /// <summary>
    /// The callback on A throws in frame 2, while B still needs frames 3 and 4. B reaching its
    /// target shows that the exception stayed inside the scheduler, and the log line names the
    /// object concerned.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_logged_and_other_tweens_go_on()
    {
        var a = Host.Runtime.CreateObject("A");
        var b = Host.Runtime.CreateObject("B");
        Tweens.MoveX(a, 1f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.MoveX(b, 1f, 0.25f);

        Host.Step(4);

        Assert.True(Host.Log.Contains("completion callback of a tween on A threw"));
        Assert.Equal(1f, b.Position.X);
    }

    /// <summary>
    /// The first move ends in frame 2, and its callback starts the second. If that one were
    /// advanced in the same frame, x would already be 0.5 and not 1; it takes frames 3 and 4
    /// instead.
    /// </summary>
    [Fact]
    public void A_tween_started_by_a_callback_runs_from_the_next_frame()
    {
        var obj = Host.Runtime.CreateObject("Chain");
        Tween? second = null;
        Tweens.MoveX(obj, 1f, 0.125f).OnComplete(() => second = Tweens.MoveX(obj, 0f, 0.125f));

        Host.Step(2);
        Assert.NotNull(second);
        Assert.Equal(1f, obj.Position.X);
        Host.Step(2);
        Assert.Equal(0f, obj.Position.X);
        Assert.True(second!.IsDone);
    }

    /// <summary>
    /// The prototype is the copy a template keeps for making instances. Starting a tween on it must
    /// throw at once and leave nothing behind in the scheduler.
    /// </summary>
    [Fact]
    public void A_template_stored_copy_cannot_be_tweened()
    {
        _world.Template("Leaf", "name: Leaf");
        var stored = Host.Runtime.Templates.Get("Leaf").GetPrototype(Host.Runtime);

        Assert.Throws<ArgumentException>(() => Tweens.MoveX(stored, 1f, 1f));
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// The tweens on A are cancelled before any frame has run, so its position and scale keep their
    /// starting values, while B completes its sixteen frames.
    /// </summary>
    [Fact]
    public void Cancelling_all_tweens_of_an_object_leaves_the_others()
    {
        var a = Host.Runtime.CreateObject("A");
        var b = Host.Runtime.CreateObject("B");
        Tweens.MoveX(a, 1f, 1f);
        Tweens.ScaleTo(a, Vector3.Zero, 1f);
        Tweens.MoveX(b, 1f, 1f);

        Tweens.CancelAll(a);
        Host.Step(16);

        Assert.Equal(0f, a.Position.X);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(1f, b.Position.X);
    }
}
