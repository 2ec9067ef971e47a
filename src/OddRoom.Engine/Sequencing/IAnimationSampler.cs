using OddRoom.Engine.Animation;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// A component that poses its object itself when an animation track plays a clip on it. Without
/// one on the bound object, the track writes the clip's pose directly.
/// </summary>
public interface IAnimationSampler
{
    /// <summary>Poses the object as <paramref name="clip"/> is at <paramref name="time"/> seconds, blended in with <paramref name="weight"/> (0 to 1).</summary>
    void SampleAnimation(AnimationClip clip, float time, float weight);
}
