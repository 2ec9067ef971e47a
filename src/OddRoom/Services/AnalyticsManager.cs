using AnalyticsEvents;
using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;
using OddRoom.Services.Sdk;
using OddRoom.State;

namespace Managers;

/// <summary>Starts the app services once per run and logs the menu's analytics events.</summary>
public sealed class AnalyticsManager : KeptManager<AnalyticsManager>
{
    private AppServices? servicesApp;

    protected override void OnFirstFrame()
    {
        var log = Runtime.Log;
        log.Info("Vantor init in " + Object.Name + " started ");
        // This continuation only sets a field and logs, so it may run on the worker thread.
        AppServices.CheckAndFixDependenciesAsync(Runtime.DataFolder, log).ContinueWith(task =>
        {
            var status = task.Result;
            if (status == DependencyStatus.Available)
            {
                if (servicesApp is not null)
                {
                    log.Info("Vantor has already been initialized");
                    return;
                }
                servicesApp = AppServices.DefaultInstance;
                if (servicesApp is not null) servicesApp.AnalyticsEnabled = BuildSettings.Current.analyticsEnabled;
                log.Info("Vantor correctly initialized");
            }
            else
            {
                log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Vantor dependencies: {0}", status));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Sends the event under its own name, with the same name as its "item" parameter. Lost while the services are not up.</summary>
    public static void LogMenuEvent(AnalyticsEvent analyticsEvent)
    {
        var name = analyticsEvent.ToString();
        var services = AppServices.DefaultInstance;
        if (services is null) return;
        services.LogEvent(name, "item", name);
        Log.Info($"Analytics event {name} (item = {name})");
    }

    /// <summary>The event names of the hint tiers, in tier order.</summary>
    public static readonly string[] HintEventNames = ["hint_nudge", "hint_clue", "hint_answer"];

    /// <summary>Sends one use of a hint tier (1 to 3), with the topic it was about as its "item" parameter. Lost while the services are not up.</summary>
    public static void LogHintEvent(int tier, string topic)
    {
        if (tier < 1 || tier > HintEventNames.Length) return;
        var name = HintEventNames[tier - 1];
        var services = AppServices.DefaultInstance;
        if (services is null) return;
        services.LogEvent(name, "item", topic);
        Log.Info($"Analytics event {name} (item = {topic})");
    }
}
