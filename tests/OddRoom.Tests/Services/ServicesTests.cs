/*
 * Checks the service layer end to end: opening its LiteDB database, reading documents into the
 * log, storing menu events, replacing a damaged file and shutting down while a check is running.
 * AppServices holds static state shared by the tests, so Dispose shuts it down before the
 * temporary world goes away. Most tests await the dependency check, which makes the default
 * instance available, and then use it directly, through the analytics manager or through a loaded
 * scene. Work done on other threads reaches the game as frames are stepped.
 */
using LiteDB;
using OddRoom.Services.Sdk;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Services;

public sealed class ServicesTests : IDisposable
{
    private readonly GameWorld _world = new();

    public ServicesTests()
    {
        // The cloud object starts inactive and is referenced by the services object, so the first
        // test can show that initialization is what switches it on. Writing the scene does not
        // load it.
        _world.Write("Scenes/Start.yaml", """
            objects:
              - name: services
                components: [{type: ServicesInit, cloudDatabaseInit: "@cloud"}]
              - name: cloud
                active: false
                components: [{type: CloudDatabase}]
              - name: analytics
                components: [{type: AnalyticsManager}]
            """);
    }

    public void Dispose()
    {
        // Shut down first, because the open database file lies in the folder that belongs to the
        // world.
        AppServices.Shutdown();
        _world.Dispose();
    }

    private string DatabasePath => _world.SavePath(AppServices.DatabaseFileName);

    // Worker-thread completions reach the game on later frames; step until they have. The
    // completions run on real threads, so this waits for them (up to a few seconds), not for game time.
    private void StepUntil(Func<bool> done)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        // Real time limits the wait, so a completion that never comes fails the test after ten
        // seconds instead of hanging it.
        while (!done() && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            _world.Host.Step();
            // The pause is skipped once the condition holds; until then it gives the worker
            // threads time to run between frames.
            if (!done()) Thread.Sleep(1);
        }
        // On failure the whole log becomes the message, which shows how far the work got.
        Assert.True(done(), string.Join("\n", _world.Host.Log.Lines.Select(l => l.Text)));
    }

    /// <summary>
    /// The whole line must match, so the trailing spaces in some of the expected texts are
    /// significant.
    /// </summary>
    private bool Logged(string text) => _world.Host.Log.Lines.Any(l => l.Text == text);

    [Fact]
    public async Task The_check_switches_on_the_cloud_reader_which_logs_every_document_id()
    {
        await AppServices.CheckAndFixDependenciesAsync(_world.DataFolder, _world.Runtime.Log);
        // The documents are added before the scene loads, so they are already there when the
        // reader starts.
        AppServices.DefaultInstance!.Collection("test").Add(new BsonDocument { ["_id"] = "alpha" });
        AppServices.DefaultInstance.Collection("test").Add(new BsonDocument { ["_id"] = "beta" });

        _world.Host.LoadScene("Start");
        StepUntil(() => Logged("Read all data from the users collection."));

        Assert.True(Logged("Vantor init in services started "));
        Assert.True(Logged("Vantor init in analytics started "));
        Assert.True(Logged("Vantor correctly initialized"));
        Assert.True(_world.Host.Find("cloud").ActiveSelf);
        Assert.True(Logged("Starting cloud"));
        var lines = _world.Host.Log.Lines.Select(l => l.Text).ToList();
        var end = lines.IndexOf("Read all data from the users collection.");
        // A missing line has index -1 and falls below the range, so this checks both that the id
        // was logged and that it came before the closing line. The order of the two ids is left
        // open.
        Assert.InRange(lines.IndexOf("Id: alpha"), 0, end - 1);
        Assert.InRange(lines.IndexOf("Id: beta"), 0, end - 1);
    }

    [Fact]
    public async Task Menu_events_are_stored_with_their_name_as_the_item_parameter()
    {
        await AppServices.CheckAndFixDependenciesAsync(_world.DataFolder, _world.Runtime.Log);
        Managers.AnalyticsManager.LogMenuEvent(AnalyticsEvents.AnalyticsEvent.start_new_game);
        Managers.AnalyticsManager.LogMenuEvent(AnalyticsEvents.AnalyticsEvent.about_us);
        // Closes the database so that the test can open the same file itself and see what was
        // really stored.
        AppServices.Shutdown();

        using var db = new LiteDatabase(DatabasePath);
        var events = db.GetCollection(AppServices.AnalyticsCollection).FindAll().ToList();
        // The comparison is by sequence, so the events must also come back in the order they were
        // sent.
        Assert.Equal(["start_new_game", "about_us"], events.Select(e => e["name"].AsString));
        Assert.Equal(["start_new_game", "about_us"], events.Select(e => e["item"].AsString));
    }

    [Fact]
    public void Events_sent_before_the_services_are_up_are_lost_quietly()
    {
        // No check has been run in this test, and Dispose shuts the services down after each of
        // the others, so there is no database to receive the event. The call must neither throw
        // nor log an error.
        Managers.AnalyticsManager.LogMenuEvent(AnalyticsEvents.AnalyticsEvent.settings);
        Assert.DoesNotContain(_world.Host.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public async Task A_damaged_database_is_set_aside_and_a_new_one_made()
    {
        // Fills the file with a repeatable pattern that is no valid database; the cast wraps at
        // 256, so index 37 gives 259 and is stored as 3. The length of 20000 serves below to
        // recognize the file after it is moved.
        File.WriteAllBytes(DatabasePath, Enumerable.Range(0, 20000).Select(i => (byte)(i * 7)).ToArray());
        var status = await AppServices.CheckAndFixDependenciesAsync(_world.DataFolder, _world.Runtime.Log);
        Assert.Equal(DependencyStatus.Available, status);
        var aside = Directory.GetFiles(_world.DataFolder, AppServices.DatabaseFileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(20000, new FileInfo(aside[0]).Length);
        // The replacement must be empty and usable: after one event is written, exactly one is
        // found.
        AppServices.DefaultInstance!.LogEvent("settings", "item", "settings");
        Assert.Single(AppServices.DefaultInstance.Events());
    }

    // Found by the playthrough's fault run (second route, a kill during tap symbol_dial_green, step
    // 164): a game closed in its first frames left a check running that opened the database of its
    // folder after the shutdown, and the next game, in another folder, was handed that database.
    [Fact]
    public async Task A_check_still_running_at_shutdown_leaves_no_database_open_for_the_next_game()
    {
        using var next = new GameWorld();
        // Deliberately not awaited, so that the shutdown on the next line can arrive while the
        // check is still running.
        var first = AppServices.CheckAndFixDependenciesAsync(_world.DataFolder, _world.Runtime.Log);
        AppServices.Shutdown();

        // Shutdown may not return before the check has ended; otherwise the check could still open
        // its database afterwards.
        Assert.True(first.IsCompleted);
        Assert.Null(AppServices.DefaultInstance);
        Assert.Equal(DependencyStatus.Available, await AppServices.CheckAndFixDependenciesAsync(next.DataFolder, next.Runtime.Log));
        Assert.Equal(next.SavePath(AppServices.DatabaseFileName), AppServices.DefaultInstance!.Path);
        // The second world is disposed when this method ends, before the class's Dispose runs, so
        // its database has to be closed here.
        AppServices.Shutdown();
    }
}
