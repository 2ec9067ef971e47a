namespace OddRoom.Engine.Tasks;

/// <summary>
/// What a frame task waits for between its steps. The set is closed: the next frame, a number of
/// seconds of game time, the next fixed step, or the end of another task.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds, FrameTask? task)
    {
        Kind = kind;
        Seconds = seconds;
        Task = task;
    }

    /// <summary>Resume in the next frame's task phase.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume after the next fixed step.</summary>
    public static Wait FixedStep { get; } = new(WaitKind.FixedStep, 0, null);

    /// <summary>Resume once this much game time has passed; a delay of 0 resumes in the next frame.</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.Seconds, Math.Max(0, seconds), null);

    /// <summary>Resume once the other task has ended (at once in the next frame when it already has).</summary>
    public static Wait For(FrameTask task) => new(WaitKind.Task, 0, task ?? throw new ArgumentNullException(nameof(task)));

    internal WaitKind Kind { get; }

    internal double Seconds { get; }

    internal FrameTask? Task { get; }

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Wait {Seconds} s",
        WaitKind.Task => "Wait for task",
        _ => "Wait " + Kind,
    };
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    FixedStep,
    Task,
}
