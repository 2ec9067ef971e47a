using OddRoom.Engine.Core;
using OddRoom.Services.Sdk;

namespace OddRoom.Services;

/// <summary>Checks that the app services can run and then switches on the object that reads the cloud data.</summary>
public sealed class ServicesInit : Component
{
    public SceneObject? cloudDatabaseInit;

    protected override void OnFirstFrame()
    {
        var log = Runtime.Log;
        log.Info("Vantor init in " + Object.Name + " started ");
        var dispatcher = Runtime.Dispatcher;
        AppServices.CheckAndFixDependenciesAsync(Runtime.DataFolder, log).ContinueWith(task =>
        {
            // Scene objects are touched on the main thread only.
            dispatcher.Post(() =>
            {
                if (task.Result == DependencyStatus.Available)
                {
                    _ = AppServices.DefaultInstance;
                    log.Info("Vantor correctly initialized");
                    if (cloudDatabaseInit is { IsDestroyed: false }) cloudDatabaseInit.SetActive(true);
                }
                else
                {
                    log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Vantor dependencies: {0}", task.Result));
                }
            });
        }, TaskScheduler.Default);
    }
}
