namespace OddRoom.Engine.Sequencing;

/// <summary>
/// What one clip does while a sequence player plays it. Each player makes its own behaviour per
/// clip (<see cref="SequenceClip.CreateBehaviour"/>). Calls come in the frame's animation phase:
/// <see cref="OnClipStart"/> when the playhead enters the clip, <see cref="ProcessFrame"/> on each
/// evaluated frame inside it, <see cref="OnClipEnd"/> when the playhead leaves it or the player
/// stops. <c>binding</c> is what the track is bound to in the player (null when unbound).
/// </summary>
public class ClipBehaviour
{
    /// <summary>The clip this behaviour was made for.</summary>
    public SequenceClip Clip { get; internal set; } = null!;

    public virtual void OnClipStart(SequenceFrame frame, object? binding)
    {
    }

    /// <summary>One evaluated frame inside the clip; <see cref="SequenceFrame.Weight"/> is the clip's blend weight.</summary>
    public virtual void ProcessFrame(SequenceFrame frame, object? binding)
    {
    }

    public virtual void OnClipEnd(SequenceFrame frame, object? binding)
    {
    }

    /// <summary>The player paused while this clip was playing.</summary>
    public virtual void OnPlayerPaused(object? binding)
    {
    }

    /// <summary>The player went on after a pause while this clip was playing.</summary>
    public virtual void OnPlayerResumed(object? binding)
    {
    }
}
