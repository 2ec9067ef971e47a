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

/// <summary>Where adverts come from.</summary>
public interface IAdvertProvider
{
    bool IsReady(string placementId);
}

/// <summary>The provider the game ships with: it never has an advert ready.</summary>
public sealed class NoAdvertProvider : IAdvertProvider
{
    public bool IsReady(string placementId) => false;
}

/// <summary>
/// The advert SDK: it initialises with the game identifier, keeps its listeners and asks its
/// provider whether an advert is ready. The shipped provider never has one, so nothing is shown.
/// </summary>
public static class AdvertSdk
{
    /// <summary>The provider asked; tests put their own here.</summary>
    public static IAdvertProvider Provider { get; set; } = new NoAdvertProvider();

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

    /// <summary>Whether an advert can be shown now.</summary>
    public static bool IsReady(string placementId) => Provider.IsReady(placementId);
}
