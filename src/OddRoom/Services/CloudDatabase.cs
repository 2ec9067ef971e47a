/*
 * Starts one asynchronous collection read on the first frame and posts its outcome through the
 * dispatcher for logging, relying on a dependency check having already succeeded.
 */
using OddRoom.Engine.Core;
using OddRoom.Services.Sdk;

namespace OddRoom.Services;

/// <summary>Reads the documents of the cloud collection "test" once and logs their ids; nothing uses the data.</summary>
public sealed class CloudDatabase : Component
{
    public const string CollectionName = "test";

    protected override void OnFirstFrame()
    {
        var log = Runtime.Log;
        log.Info("Starting " + Object.Name);
        // The handle stays null until a check succeeds; starting earlier skips the read with no
        // error logged.
        if (AppServices.DefaultInstance is not { } services) return;
        var dispatcher = Runtime.Dispatcher;
        services.Collection(CollectionName).GetAllDocumentsAsync().ContinueWith(task =>
        {
            dispatcher.Post(() =>
            {
                // Tested first because Result on a faulted task throws.
                if (task.IsFaulted)
                {
                    log.Error("The cloud read failed", task.Exception);
                    return;
                }
                foreach (var document in task.Result) log.Info("Id: " + document.Id);
                log.Info("Read all data from the users collection.");
            });
        }, TaskScheduler.Default);
    }
}
