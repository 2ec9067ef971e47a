namespace OddRoom.Engine.Sequencing;

/// <summary>
/// A component that can pose its object from a named animation at a time, which is all an
/// animation track needs. The animation system's player component implements it.
/// </summary>
public interface IAnimationSampler
{
    /// <summary>Whether the component knows an animation of that name.</summary>
    bool HasAnimation(string animation);

    /// <summary>Poses the object as <paramref name="animation"/> is at <paramref name="time"/> seconds, blended in with <paramref name="weight"/> (0 to 1).</summary>
    void SampleAnimation(string animation, float time, float weight);
}
