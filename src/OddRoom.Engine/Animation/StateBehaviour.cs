namespace OddRoom.Engine.Animation;

/// <summary>
/// Code attached to a state in a state machine file (<c>behaviours: [Name]</c>), told when the state
/// is entered and left. Each animator gets its own instance per state. Types are found by their
/// short name in the engine and the game's component assemblies; they need a parameterless
/// constructor.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state was entered (also the default state, when the machine starts).</summary>
    public virtual void OnStateEnter(Animator animator, AnimationStateInfo state) { }

    /// <summary>The state is being left for another (or for itself, when played again).</summary>
    public virtual void OnStateExit(Animator animator, AnimationStateInfo state) { }
}
