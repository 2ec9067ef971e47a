using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace ADs;

/// <summary>
/// Between the menu and the advert provider. The game's policy shows no advert, so every action
/// handed to <see cref="ShowBasicAd"/> runs at once, inside the call.
/// </summary>
public sealed class AdsController : Component, IAdvertListener
{
    public const string BasicPlacement = "basic";

    /// <summary>The menu action to run after an advert.</summary>
    public delegate void OnAddFinish();

    private OnAddFinish? onAddFinish;
    private string _gameId = "";
    private bool _testMode;

    protected override void OnFirstFrame()
    {
        _gameId = BuildSettings.Current.advertGameId;
        AdvertSdk.Initialize(_gameId, _testMode);
        AdvertSdk.AddListener(this);
    }

    protected override void OnDestroy() => AdvertSdk.RemoveListener(this);

    public void ShowBasicAd(OnAddFinish? action)
    {
        if (!AdvertSdk.IsReady(BasicPlacement))
        {
            action?.Invoke();
            Log.Info("Basic add is not ready! Try it later!");
            return;
        }
        if (!ShouldShowAds())
        {
            action?.Invoke();
            return;
        }
        onAddFinish = action;
    }

    private static bool ShouldShowAds() => false;

    public void OnAdvertReady(string placementId) { }

    public void OnAdvertError(string message) { }

    public void OnAdvertStart(string placementId) { }

    public void OnAdvertFinish(string placementId, AdvertResult result)
    {
        var finished = onAddFinish;
        onAddFinish = null;
        finished?.Invoke();
    }
}
