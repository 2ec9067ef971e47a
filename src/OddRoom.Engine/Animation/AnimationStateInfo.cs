namespace OddRoom.Engine.Animation;

/// <summary>
/// The current state of an animator as game code reads it. The normalised time counts passes of
/// the clip: 0.5 is half way through the first, and it keeps rising past 1 when a clip that does
/// not loop has ended (and for a looping clip, by one per loop).
/// </summary>
public readonly record struct AnimationStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
