namespace OddRoom.Engine.Animation;

/// <summary>
/// A way out of a state. It fires when everything it names holds at once: its trigger is set,
/// every condition is true, and the state's normalised time has reached its exit time. The
/// trigger is cleared when it fires.
/// </summary>
public sealed class StateTransition
{
    internal StateTransition(int to, int trigger, TransitionCondition[] conditions, float? exitTime)
    {
        To = to;
        Trigger = trigger;
        Conditions = conditions;
        ExitTime = exitTime;
    }

    /// <summary>Index of the target state.</summary>
    public int To { get; }

    /// <summary>Index of the trigger parameter, or -1.</summary>
    public int Trigger { get; }

    public IReadOnlyList<TransitionCondition> Conditions { get; }

    /// <summary>Normalised time of the state at which the transition may fire (1 = the clip's end).</summary>
    public float? ExitTime { get; }
}
