namespace OddRoom.Services.Sdk;

/// <summary>Notifications from the advert provider.</summary>
public interface IAdvertListener
{
    void OnAdvertReady(string placementId);

    void OnAdvertError(string message);

    void OnAdvertStart(string placementId);

    void OnAdvertFinish(string placementId, AdvertResult result);
}

public enum AdvertResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// The advert provider the game ships with: it initialises and keeps its listeners, and never has
/// an advert ready, so nothing is ever shown.
/// </summary>
public static class AdvertSdk
{
    private static readonly List<IAdvertListener> Listeners = new();

    public static string? GameId { get; private set; }

    public static bool TestMode { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    public static void AddListener(IAdvertListener listener)
    {
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public static void RemoveListener(IAdvertListener listener) => Listeners.Remove(listener);

    /// <summary>Whether an advert can be shown now: never, with this provider.</summary>
    public static bool IsReady(string placementId) => false;
}
