namespace OddRoom.Engine.Sequencing;

/// <summary>What a sequence player does when the playhead reaches the end.</summary>
public enum SequenceEndAction
{
    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,

    /// <summary>Stops and rewinds to the start.</summary>
    Stop,

    /// <summary>Starts over from the beginning.</summary>
    Loop,
}
