namespace OddRoom.Help;

/// <summary>
/// One thing to do in the room that a hint can be about: its name (the texts are "hint_" + name +
/// "_1" to "_3"), when it is done, and when it is open, which means the player can act on it now:
/// everything it needs is at hand.
/// </summary>
public sealed class HintTopic(string name, Func<HintState, bool> isOpen, Func<HintState, bool> isDone)
{
    public string Name { get; } = name;

    public bool IsOpen(HintState state) => isOpen(state);

    public bool IsDone(HintState state) => isDone(state);

    /// <summary>The text key of a tier of this topic's hint.</summary>
    public string TextKey(HintTier tier) => $"{HintRules.KeyPrefix}{Name}_{(int)tier}";

    public override string ToString() => Name;
}
