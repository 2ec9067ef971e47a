namespace OddRoom.Engine.Input;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    Space,
    Left,
    Right,
    Up,
    Down,
    R,
    Escape,
    F11,
    Enter,
    LeftAlt,
    RightAlt,
    // The letter keys of a walking hand: W up, A left, S down, D right.
    W,
    A,
    S,
    D,
    // Asks the room for a hint.
    H,
}
