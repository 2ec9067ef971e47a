using ObservableUtils;
using OddRoom.State;

namespace OddRoom.Tests.Support;

/// <summary>
/// Shows that a settled scene writes nothing: the save files keep their bytes and the game
/// manager hears no item write-back while frames pass.
/// </summary>
public static class AtRest
{
    private sealed class Counter : DataReceiver<List<GameItem>>
    {
        private Disposable<List<GameItem>>? _token;

        public int Calls { get; private set; }

        public void OnNext(List<GameItem> value) => Calls++;

        public void OnError(Exception error) { }

        public void OnCompleted() { }

        public void Subscribe(DataProvider<List<GameItem>> provider) => _token = provider.Subscribe(this);

        public void Unsubscribe() => _token?.Dispose();
    }

    /// <summary>The data folder's files (the log aside) and their bytes.</summary>
    public static Dictionary<string, byte[]> Files(string dataFolder) =>
        Directory.EnumerateFiles(dataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(".log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dataFolder, f), File.ReadAllBytes);

    /// <summary>Steps <paramref name="frames"/> frames and fails if a save file changed or an item was written back.</summary>
    public static void AssertNothingWritten(RealGame game, int frames = 180)
    {
        var before = Files(game.Host.DataFolder);
        var counter = new Counter();
        GameManager.instance!.RegisterReceiver(counter);
        try
        {
            game.Host.Step(frames);
        }
        finally
        {
            counter.Unsubscribe();
        }
        Assert.True(counter.Calls == 0, $"{game.Showing} wrote {counter.Calls} item changes back while at rest");
        var after = Files(game.Host.DataFolder);
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{game.Showing} rewrote {file} while at rest");
    }
}
