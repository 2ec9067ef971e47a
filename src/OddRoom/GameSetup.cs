namespace OddRoom;

/// <summary>What a host needs to know to start the game.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Demo";
}
