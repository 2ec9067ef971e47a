namespace OddRoom.Engine.Core;

/// <summary>
/// Game time as the frame loop sees it. The host feeds each frame's duration; tests step it by
/// hand, so nothing ever reads the wall clock.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed step (50 per second).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the loop will simulate; a stall (debugger, window drag) is cut here.</summary>
    public const float MaxFrameDuration = 0.1f;

    /// <summary>Duration of the current frame in seconds; inside a fixed step, the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Duration of the current frame, also inside fixed steps.</summary>
    public float FrameDuration { get; internal set; }

    /// <summary>Game time since start in seconds, at the start of the current frame.</summary>
    public double TimeSinceStart { get; internal set; }

    /// <summary>Game time as a float, for the animation curves that want one.</summary>
    public float Time => (float)TimeSinceStart;

    /// <summary>Number of the current frame, counting from 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while the fixed-step phase runs.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
}
