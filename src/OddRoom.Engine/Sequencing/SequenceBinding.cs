using OddRoom.Engine.Core;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// A player's binding, as scene files write it: <c>{track: Subtitles, target: "@Canvas/Subtitle"}</c>.
/// The track decides what of the object it uses (the object itself, or one of its components).
/// </summary>
public sealed class SequenceBinding
{
    public string Track { get; set; } = "";

    public SceneObject? Target { get; set; }
}
