namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Plays animation clips on the bound object (<c>type: animation</c>). While a clip plays, its
/// pose at the clip's own time is written to the object and its children, blended by the clip's
/// weight from the pose they had when the clip started, and when the playhead passes the clip's
/// end, the end's pose is written once more. A component of the object that
/// implements <see cref="IAnimationSampler"/> is asked to pose it instead. A sequence player runs
/// after the animators in a frame, so the track's pose is the one that shows.
/// </summary>
public sealed class AnimationTrack : SequenceTrack;
