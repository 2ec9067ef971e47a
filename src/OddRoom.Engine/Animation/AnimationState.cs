namespace OddRoom.Engine.Animation;

/// <summary>A state of a machine: a clip, how it plays, its behaviours and its ways out.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, int line)
    {
        Name = name;
        Line = line;
    }

    public string Name { get; }

    /// <summary>The clip played; none holds still for a second of state time.</summary>
    public AnimationClip? Clip { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Playback speed; 1 is the clip's own pace.</summary>
    public float Speed { get; internal set; } = 1f;

    /// <summary>Index of the float parameter that multiplies the speed, or -1.</summary>
    public int SpeedParameter { get; internal set; } = -1;

    /// <summary>Types of the behaviours that hear this state's enter and exit.</summary>
    public IReadOnlyList<Type> Behaviours { get; internal set; } = [];

    public IReadOnlyList<StateTransition> Transitions { get; internal set; } = [];

    /// <summary>Length of one pass in seconds.</summary>
    public float Length => Clip?.Length ?? 1f;

    internal int Line { get; }

    public override string ToString() => Name;
}
