namespace OddRoom.Engine.Animation;

/// <summary>The kinds of state machine parameters.</summary>
public enum ParameterKind
{
    /// <summary>A number set by game code; scales state speeds and feeds transition conditions.</summary>
    Float,

    /// <summary>A one-shot flag: set by game code, cleared by the transition that uses it.</summary>
    Trigger,
}

/// <summary>A declared parameter of a state machine.</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float Default)
{
    /// <summary>The id game code may keep instead of the name (<see cref="Animator.ParameterId"/>).</summary>
    public int Id { get; } = Animator.ParameterId(Name);
}
