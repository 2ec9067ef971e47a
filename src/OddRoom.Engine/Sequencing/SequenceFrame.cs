namespace OddRoom.Engine.Sequencing;

/// <summary>What a clip behaviour or mixer is told about the frame it processes.</summary>
public readonly struct SequenceFrame
{
    internal SequenceFrame(SequencePlayer player, float time, float deltaTime, float weight, float clipTime, float clipDuration)
    {
        Player = player;
        Time = time;
        DeltaTime = deltaTime;
        Weight = weight;
        ClipTime = clipTime;
        ClipDuration = clipDuration;
    }

    /// <summary>The player evaluating the sequence.</summary>
    public SequencePlayer Player { get; }

    /// <summary>The playhead, in seconds from the sequence's start.</summary>
    public float Time { get; }

    /// <summary>How far the playhead moved since the last evaluation.</summary>
    public float DeltaTime { get; }

    /// <summary>The clip's blend weight (0 to 1); 1 for a mixer.</summary>
    public float Weight { get; }

    /// <summary>Seconds into the clip; for a mixer, the playhead.</summary>
    public float ClipTime { get; }

    /// <summary>The clip's length; for a mixer, the sequence's.</summary>
    public float ClipDuration { get; }
}
