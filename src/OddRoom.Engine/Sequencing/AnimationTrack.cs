namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Plays animations on the bound object (<c>type: animation</c>): while a clip plays, the bound
/// object's <see cref="IAnimationSampler"/> is posed at the clip's own time with its weight.
/// </summary>
public sealed class AnimationTrack : SequenceTrack
{
    public override Type BindingType => typeof(IAnimationSampler);
}
