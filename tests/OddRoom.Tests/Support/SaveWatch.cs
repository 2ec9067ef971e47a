using ObservableUtils;
using OddRoom.State;

namespace OddRoom.Tests.Support;

/// <summary>
/// Watches what a running game writes: the bytes of every file in the data folder (the log
/// aside) and the game manager's item notifications since the watch began.
/// </summary>
public sealed class SaveWatch : DataReceiver<List<GameItem>>
{
    private readonly string _folder;
    private readonly Dictionary<string, byte[]> _files;

    public SaveWatch(string dataFolder)
    {
        _folder = dataFolder;
        _files = Snapshot();
        GameManager.instance!.RegisterReceiver(this);
    }

    /// <summary>Item write-backs heard since the watch began.</summary>
    public int Notifications { get; private set; }

    /// <summary>The files that are new, gone or changed since the watch began.</summary>
    public List<string> ChangedFiles()
    {
        var now = Snapshot();
        return now.Keys.Union(_files.Keys)
            .Where(name => !now.TryGetValue(name, out var a) || !_files.TryGetValue(name, out var b) || !a.AsSpan().SequenceEqual(b))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(_folder)
            .Where(f => !Path.GetFileName(f).StartsWith("oddroom.log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    public void OnNext(List<GameItem> value) => Notifications++;

    public void OnError(Exception error) { }

    public void OnCompleted() { }

    public void Subscribe(DataProvider<List<GameItem>> provider) => provider.Subscribe(this);

    public void Unsubscribe() { }
}
