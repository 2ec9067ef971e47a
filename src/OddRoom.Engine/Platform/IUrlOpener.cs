namespace OddRoom.Engine.Platform;

/// <summary>Hands a checked http or https link to whatever shows it (the system browser, a test's list).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link; throws when the system cannot.</summary>
    void Open(string url);
}
