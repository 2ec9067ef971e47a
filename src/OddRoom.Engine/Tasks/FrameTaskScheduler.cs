using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tasks;

/// <summary>Keeps the running frame tasks and resumes them when their waits are over.</summary>
internal sealed class FrameTaskScheduler
{
    private readonly List<FrameTask> _tasks = new();
    private readonly GameTime _time;

    public FrameTaskScheduler(GameTime time) => _time = time;

    public int Count => _tasks.Count(t => !t.IsDone);

    public FrameTask Start(Component owner, IEnumerator<Wait> routine)
    {
        var task = new FrameTask(owner, routine);
        // The first step runs now, inside the caller.
        if (task.Advance(_time)) _tasks.Add(task);
        return task;
    }

    /// <summary>Resumes the tasks waiting for a fixed step (called after each fixed step).</summary>
    public void ResumeFixedStepWaiters() => Resume(fixedStep: true);

    /// <summary>Resumes the tasks whose frame, seconds or task waits are over (the frame's task phase).</summary>
    public void ResumeFrameWaiters() => Resume(fixedStep: false);

    public void StopOwnedBy(Component owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.Stop();
    }

    public void StopOwnedBy(SceneObject obj)
    {
        foreach (var t in _tasks)
            if (!t.IsDone && t.Owner.Object == obj) t.Stop();
    }

    private void Resume(bool fixedStep)
    {
        // Tasks started during this pass wait for the next one.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.IsDone || !IsDue(task, fixedStep)) continue;
            if (!task.Owner.CanRunTasks)
            {
                task.Stop();
                continue;
            }
            task.Advance(_time);
        }
        _tasks.RemoveAll(t => t.IsDone);
    }

    private bool IsDue(FrameTask task, bool fixedStep)
    {
        var wait = task.Current!;
        if (fixedStep) return wait.Kind == WaitKind.FixedStep && _time.FixedStepCount > task.WaitStartedFixedStep;
        return wait.Kind switch
        {
            WaitKind.NextFrame => _time.FrameCount > task.WaitStartedFrame,
            // Never in the frame the wait began, even for a delay of 0.
            WaitKind.Seconds => _time.FrameCount > task.WaitStartedFrame && _time.TimeSinceStart - task.WaitStartedAt >= wait.Seconds - 1e-9,
            WaitKind.Task => wait.Task!.IsDone && _time.FrameCount > task.WaitStartedFrame,
            _ => false,
        };
    }
}
