namespace OddRoom.Engine.Rendering;

/// <summary>The pointer's look over the window, as the game asks for it through <see cref="Screen.Cursor"/>.</summary>
public enum CursorShape
{
    Default,

    /// <summary>A pointing hand, over something that can be tapped.</summary>
    Pointer,
}
