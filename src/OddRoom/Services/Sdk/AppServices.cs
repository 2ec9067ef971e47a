using LiteDB;
using OddRoom.Engine.Logging;

namespace OddRoom.Services.Sdk;

/// <summary>
/// The app services the game talks to: analytics events and a small document database, both kept
/// in one embedded LiteDB file in the player's data folder. The dependency check opens (and if
/// need be repairs) that file off the main thread; everything else goes through the app handle.
/// </summary>
public sealed class AppServices : IDisposable
{
    public const string DatabaseFileName = "services.db";
    public const string AnalyticsCollection = "analytics_events";

    private static readonly Lock Gate = new();
    private static AppServices? _default;
    private static readonly List<Task> Checks = [];

    private readonly LiteDatabase _database;

    private AppServices(LiteDatabase database, string path)
    {
        _database = database;
        Path = path;
    }

    /// <summary>The app handle once a check has succeeded; none before.</summary>
    public static AppServices? DefaultInstance
    {
        get
        {
            lock (Gate) return _default;
        }
    }

    public string Path { get; }

    /// <summary>Whether analytics events are recorded (a build setting).</summary>
    public bool AnalyticsEnabled { get; set; } = true;

    /// <summary>
    /// Opens the services' database in the data folder, on a worker thread. A file that cannot be
    /// opened is set aside (renamed, never deleted) and a new one created in its place.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync(string dataFolder, Logger log)
    {
        var check = Task.Run(() => Check(dataFolder, log));
        lock (Gate) Checks.Add(check);
        return check;
    }

    private static DependencyStatus Check(string dataFolder, Logger log)
    {
        lock (Gate)
        {
            if (_default is not null) return DependencyStatus.Available;
            var path = System.IO.Path.Combine(dataFolder, DatabaseFileName);
            try
            {
                _default = new AppServices(Open(path, log), path);
                return DependencyStatus.Available;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"The services database {path} cannot be opened", ex);
                return DependencyStatus.UnavailableOther;
            }
        }
    }

    /// <summary>Closes the database (at quit, and between tests).</summary>
    public static void Shutdown()
    {
        // A check still running would open its database after the close and hand it to the next
        // start; wait for it first (outside the gate, which the check takes).
        Task[] running;
        lock (Gate)
        {
            running = [.. Checks];
            Checks.Clear();
        }
        try
        {
            Task.WaitAll(running);
        }
        catch (AggregateException)
        {
            // The check's own caller sees its failure.
        }
        lock (Gate)
        {
            _default?.Dispose();
            _default = null;
        }
    }

    /// <summary>Records an analytics event with one text parameter.</summary>
    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (!AnalyticsEnabled) return;
        var doc = new BsonDocument
        {
            ["name"] = name,
            [parameterName] = parameterValue,
            ["time"] = DateTime.UtcNow,
        };
        _database.GetCollection(AnalyticsCollection).Insert(doc);
    }

    /// <summary>The recorded analytics events, oldest first.</summary>
    public IReadOnlyList<BsonDocument> Events() => _database.GetCollection(AnalyticsCollection).FindAll().ToList();

    /// <summary>A collection of the document database.</summary>
    public DocumentCollection Collection(string name) => new(_database.GetCollection(name));

    public void Dispose() => _database.Dispose();

    private static LiteDatabase Open(string path, Logger log)
    {
        // LiteDB may write to a file it fails to read; keep the bytes as they were for a look later.
        var untouched = path + ".opening";
        var existed = File.Exists(path);
        if (existed) File.Copy(path, untouched, overwrite: true);
        try
        {
            var db = OpenChecked(path);
            if (existed) File.Delete(untouched);
            return db;
        }
        catch (Exception ex) when (ex is LiteException or InvalidCastException or IOException or InvalidOperationException or ArgumentException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            log.Error($"The services database {path} is damaged; it is kept as {System.IO.Path.GetFileName(aside)} and a new one is made", ex);
            if (existed) File.Move(untouched, aside, overwrite: true);
            File.Delete(path);
            return OpenChecked(path);
        }
    }

    private static LiteDatabase OpenChecked(string path)
    {
        var db = new LiteDatabase(new ConnectionString { Filename = path, Connection = ConnectionType.Direct });
        try
        {
            // Touch the file so a damaged one fails here rather than on first use.
            _ = db.GetCollectionNames().ToList();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }
}

/// <summary>A collection of the document database, read asynchronously.</summary>
public sealed class DocumentCollection(ILiteCollection<BsonDocument> collection)
{
    /// <summary>All documents, read on a worker thread.</summary>
    public Task<IReadOnlyList<DocumentSnapshot>> GetAllDocumentsAsync() =>
        Task.Run(() => (IReadOnlyList<DocumentSnapshot>)collection.FindAll().Select(d => new DocumentSnapshot(IdOf(d["_id"]), d)).ToList());

    // Text ids as they are; other ids (numbers, object ids) in their usual written form.
    private static string IdOf(BsonValue id) => id.IsString ? id.AsString : id.IsObjectId ? id.AsObjectId.ToString() : id.ToString();

    /// <summary>Adds a document (tools and tests fill the collection).</summary>
    public void Add(BsonDocument document) => collection.Insert(document);
}

/// <summary>One document as read: its id and its content.</summary>
public sealed record DocumentSnapshot(string Id, BsonDocument Data);
