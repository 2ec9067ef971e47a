using OddRoom.Engine.Core;

namespace OddRoom.Engine.Tasks;

/// <summary>
/// A routine that runs across frames, owned by the component that started it. Its first step runs
/// inside <see cref="Component.StartTask"/>; later steps run when its wait is over. It ends when
/// the routine finishes, throws (logged), is stopped, or its owner's object is deactivated or
/// destroyed (silently).
/// </summary>
public sealed class FrameTask
{
    private readonly IEnumerator<Wait> _routine;

    internal FrameTask(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Component Owner { get; }

    /// <summary>True once the task has finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal Wait? Current { get; private set; }

    internal double WaitStartedAt;

    internal long WaitStartedFrame;

    internal long WaitStartedFixedStep;

    /// <summary>Ends the task; it gets no further steps.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Current = null;
        try
        {
            _routine.Dispose();
        }
        catch (Exception ex)
        {
            Owner.Runtime.Log.Error($"Frame task of {Owner.Describe()} failed while stopping", ex);
        }
    }

    /// <summary>Runs the routine up to its next wait. Returns false when the task ended.</summary>
    internal bool Advance(GameTime time)
    {
        if (IsDone) return false;
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception ex)
        {
            Owner.Runtime.Log.Error($"Frame task of {Owner.Describe()} threw; the task ends", ex);
            Stop();
            return false;
        }
        if (!more)
        {
            Stop();
            return false;
        }
        var wait = _routine.Current;
        if (wait is null)
        {
            Owner.Runtime.Log.Error($"Frame task of {Owner.Describe()} yielded no wait; use Wait.NextFrame. The task ends.");
            Stop();
            return false;
        }
        Current = wait;
        WaitStartedAt = time.TimeSinceStart;
        WaitStartedFrame = time.FrameCount;
        WaitStartedFixedStep = time.FixedStepCount;
        return true;
    }
}
