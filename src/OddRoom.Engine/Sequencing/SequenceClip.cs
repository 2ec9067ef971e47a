using OddRoom.Engine.Data;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// A span of a track: where it starts, how long it lasts, and its blend-in and blend-out times.
/// Its weight rises linearly from 0 to 1 over the blend-in, holds at 1, and falls back to 0 over
/// the blend-out. Game clip types derive from this, add their fields (set from the sequence file)
/// and create the behaviour that runs while the clip plays.
/// </summary>
public class SequenceClip
{
    /// <summary>Optional label, for log lines.</summary>
    public string Name { get; set; } = "";

    /// <summary>Seconds from the sequence's start.</summary>
    public float Start { get; set; }

    /// <summary>Length in seconds; when a file gives none, <see cref="DefaultDuration"/>.</summary>
    public float Duration { get; set; }

    public float BlendIn { get; set; }

    public float BlendOut { get; set; }

    public float End => Start + Duration;

    /// <summary>The track the clip belongs to; set when it is added to one.</summary>
    [NotInScene]
    public SequenceTrack? Track { get; internal set; }

    /// <summary>The behaviour that runs while this clip plays; each sequence player makes its own.</summary>
    public virtual ClipBehaviour CreateBehaviour() => new();

    /// <summary>The clip's weight at a sequence time: 0 outside the clip, the blend ramps at its ends.</summary>
    public float WeightAt(float time)
    {
        if (time < Start || time > End) return 0f;
        var weight = 1f;
        if (BlendIn > 0f) weight = Math.Min(weight, (time - Start) / BlendIn);
        if (BlendOut > 0f) weight = Math.Min(weight, (End - time) / BlendOut);
        return Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Length used when the sequence file gives no duration (an audio clip's own length); 0 means one is required.</summary>
    protected internal virtual float DefaultDuration => 0f;

    /// <summary>A problem with the clip's fields, or null; the loader reports it with the file and line.</summary>
    protected internal virtual string? Check() => null;

    public override string ToString() => $"{(Name.Length > 0 ? Name : GetType().Name)} [{Start:0.###}, {End:0.###}]";
}
