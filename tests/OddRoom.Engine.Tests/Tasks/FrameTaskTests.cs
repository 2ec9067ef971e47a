/*
 * Checks how frame tasks, iterators that yield a wait, are started, resumed and ended by a
 * headless host. The constructor writes and loads a scene with a Runner and its child Helper, and
 * each test starts a task through a TaskProbe, steps the host by whole frames and reads what the
 * iterator recorded. The steps are static local functions, so they get all they touch as
 * arguments. Frames last the TestWorld default of 1/60 s, on which the frame counts here rest.
 */
using OddRoom.Engine.Core;
using OddRoom.Engine.Tasks;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Tasks;

public sealed class FrameTaskTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The scene file has to be written before Host is first read, because that read creates the
    /// host. Helper sits under Runner so that one test can switch it off through its parent.
    /// </summary>
    public FrameTaskTests()
    {
        _world.Scene("S", """
            objects:
              - name: Runner
                components: [{type: TaskProbe}]
                children:
                  - name: Helper
                    components: [{type: TaskProbe}]
            """);
        _world.Host.LoadScene("S");
    }

    public void Dispose() => _world.Dispose();

    private TaskProbe Runner => _world.Host.Get<TaskProbe>("Runner");

    private long Frame => _world.Host.Runtime.Time.FrameCount;

    /// <summary>
    /// Frame numbers are logged relative to the count at the start, so the test does not depend on
    /// how many frames loading the scene took.
    /// </summary>
    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_the_next_one_in_the_next_frame()
    {
        var log = new List<string>();
        var started = Frame;
        Runner.Run(_ => Steps(log, () => Frame));
        Assert.Equal([$"a@{started}"], log);
        _world.Host.Step();
        Assert.Equal([$"a@{started}", $"b@{started + 1}"], log);

        // The frame number comes in as a delegate because it must be read when each step runs; a
        // plain number would be fixed at the start call.
        static IEnumerator<Wait> Steps(List<string> log, Func<long> frame)
        {
            log.Add($"a@{frame()}");
            yield return Wait.NextFrame;
            log.Add($"b@{frame()}");
        }
    }

    /// <summary>
    /// At 1/60 s a frame, 0.05 s is three frames and 1 s is sixty. A delay of zero still costs one
    /// frame: the first Step call then gets 0, and the task must still be waiting after it.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.05, 3)]
    [InlineData(1.0, 60)]
    public void A_seconds_wait_resumes_in_the_first_frame_at_or_past_the_delay_and_never_inside_the_call(double delay, int frames)
    {
        var ran = false;
        Runner.Run(_ => Delay(delay, () => ran = true));
        Assert.False(ran);
        _world.Host.Step(frames - 1);
        Assert.False(ran);
        _world.Host.Step();
        Assert.True(ran);

        static IEnumerator<Wait> Delay(double seconds, Action act)
        {
            yield return Wait.ForSeconds(seconds);
            act();
        }
    }

    [Fact]
    public void A_fixed_step_wait_resumes_inside_the_next_fixed_step()
    {
        var host = _world.Host;
        var seen = new List<(long Step, bool Inside)>();
        Runner.Run(_ => Steps(host.Runtime.Time, seen));
        // Four frames at 60 per second hold three fixed steps of 0.02 s.
        host.Step(4);
        Assert.Equal(3, seen.Count);
        Assert.All(seen, s => Assert.True(s.Inside));
        // Consecutive step numbers show that one wait takes exactly one fixed step: two resumes in
        // the same step would repeat a number, and a missed step would leave a gap.
        Assert.Equal([seen[0].Step, seen[0].Step + 1, seen[0].Step + 2], seen.Select(s => s.Step));

        static IEnumerator<Wait> Steps(GameTime time, List<(long, bool)> seen)
        {
            for (var i = 0; i < 3; i++)
            {
                yield return Wait.FixedStep;
                seen.Add((time.FixedStepCount, time.InFixedStep));
            }
        }
    }

    /// <summary>
    /// Inner yields three times, so it ends in frame 3. After two frames both tasks are still
    /// waiting; the second pair of frames covers the end of Inner and then the frame in which Outer
    /// resumes.
    /// </summary>
    [Fact]
    public void Waiting_for_another_task_resumes_in_the_frame_after_it_ended()
    {
        var order = new List<string>();
        var inner = Runner.Run(_ => Inner(order));
        Runner.Run(_ => Outer(inner, order));
        _world.Host.Step(2);
        Assert.Equal(["inner start", "outer waits"], order);
        _world.Host.Step(2);
        Assert.Equal(["inner start", "outer waits", "inner end", "outer resumes"], order);

        static IEnumerator<Wait> Inner(List<string> order)
        {
            order.Add("inner start");
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            order.Add("inner end");
        }

        static IEnumerator<Wait> Outer(FrameTask inner, List<string> order)
        {
            order.Add("outer waits");
            yield return Wait.For(inner);
            order.Add("outer resumes");
        }
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without a case would end
    /// nothing, and the check that the task is done would fail.
    /// </summary>
    public static TheoryData<string> Endings => new() { "deactivate owner", "deactivate parent", "destroy owner" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_task_stops_silently_when_its_object_is_deactivated_or_destroyed(string ending)
    {
        var host = _world.Host;
        var helper = host.Get<TaskProbe>("Runner/Helper");
        var ticks = 0;
        var task = helper.Run(_ => Forever(() => ticks++));
        host.Step(2);
        // One tick comes from inside the Run call and one from each of the two frames.
        Assert.Equal(3, ticks);

        switch (ending)
        {
            case "deactivate owner": helper.Object.SetActive(false); break;
            case "deactivate parent": host.Find("Runner").SetActive(false); break;
            case "destroy owner": host.Runtime.Destroy(helper.Object); break;
        }
        host.Step(3);
        Assert.True(task.IsDone);
        // The count was 3 before the ending, so the range leaves room for one last tick but not
        // for a task that ticks on through all three frames.
        Assert.InRange(ticks, 3, 4);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Logging.LogLevel.Error);

        // Coming back on does not revive it.
        if (ending != "destroy owner")
        {
            // Both objects are switched on because either one may have been switched off, and
            // Helper is only active again when its parent is too.
            helper.Object.SetActive(true);
            host.Find("Runner").SetActive(true);
            var before = ticks;
            host.Step(2);
            Assert.Equal(before, ticks);
        }

        static IEnumerator<Wait> Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The throwing task is started first and fails in frame 1. The counting task must still reach
    /// 4, one tick in the Run call and three in the frames, so the exception may not cut short the
    /// frame's work on later tasks.
    /// </summary>
    [Fact]
    public void A_task_that_throws_ends_and_is_logged_while_others_go_on()
    {
        var host = _world.Host;
        var good = 0;
        var bad = Runner.Run(_ => Throwing());
        Runner.Run(_ => Counting(() => good++));
        host.Step(3);
        Assert.True(bad.IsDone);
        Assert.Equal(4, good);
        Assert.Contains(host.Log.Lines, l => l.Level == Logging.LogLevel.Error && l.Text.Contains("kaput", StringComparison.Ordinal));

        static IEnumerator<Wait> Throwing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("kaput");
        }

        static IEnumerator<Wait> Counting(Action tick)
        {
            while (true)
            {
                tick();
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The null is yielded by the first step, which runs inside Run, so the task is already done
    /// and the error logged without a frame being stepped.
    /// </summary>
    [Fact]
    public void Yielding_no_wait_is_an_error_that_ends_the_task()
    {
        var task = Runner.Run(_ => Nothing());
        Assert.True(task.IsDone);
        Assert.Contains(_world.Host.Log.Lines, l => l.Text.Contains("yielded no wait", StringComparison.Ordinal));

        static IEnumerator<Wait> Nothing()
        {
            yield return null!;
        }
    }
}
