namespace OddRoom.Engine.Animation;

/// <summary>
/// A state machine read from a <c>*.controller.yaml</c> file: float and trigger parameters,
/// states with their clips, the default state, and transitions (from a state, or from any state).
/// Shared and immutable; each <see cref="Animator"/> keeps its own current state and parameter values.
/// </summary>
public sealed class AnimationStateMachine
{
    private readonly Dictionary<string, int> _stateByName;
    private readonly Dictionary<string, int> _parameterByName;
    private readonly Dictionary<int, int> _parameterById;

    internal AnimationStateMachine(
        string name,
        string file,
        AnimationParameter[] parameters,
        AnimationState[] states,
        int defaultState,
        StateTransition[] anyStateTransitions)
    {
        Name = name;
        File = file;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        _stateByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < states.Length; i++) _stateByName[states[i].Name] = i;
        _parameterByName = new Dictionary<string, int>(StringComparer.Ordinal);
        _parameterById = new Dictionary<int, int>();
        for (var i = 0; i < parameters.Length; i++)
        {
            _parameterByName[parameters[i].Name] = i;
            _parameterById[parameters[i].Id] = i;
        }
    }

    /// <summary>The file name without ".controller.yaml".</summary>
    public string Name { get; }

    public string File { get; }

    public IReadOnlyList<AnimationParameter> Parameters { get; }

    public IReadOnlyList<AnimationState> States { get; }

    /// <summary>Index of the state a machine starts in.</summary>
    public int DefaultState { get; }

    /// <summary>Transitions checked first, whatever the current state.</summary>
    public IReadOnlyList<StateTransition> AnyStateTransitions { get; }

    /// <summary>Index of the state of this name, or -1.</summary>
    public int IndexOfState(string name) => _stateByName.GetValueOrDefault(name, -1);

    /// <summary>Index of the parameter of this name, or -1.</summary>
    public int IndexOfParameter(string name) => _parameterByName.GetValueOrDefault(name, -1);

    /// <summary>Index of the parameter with this id (<see cref="Animator.ParameterId"/>), or -1.</summary>
    public int IndexOfParameter(int id) => _parameterById.GetValueOrDefault(id, -1);

    public override string ToString() => Name;
}
