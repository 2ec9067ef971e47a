using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Hosting;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Toolbox;

namespace OddRoom.Bench;

/// <summary>Costs of the game's saved state: one item written back, the item table loaded, the text tables.</summary>
[MemoryDiagnoser]
public class GameStateBenchmarks
{
    private HeadlessHost _host = null!;
    private GameItem _item = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(componentAssemblies: [typeof(GameManager).Assembly]);
        foreach (var manager in new[] { typeof(AssetBundleManager), typeof(GameManager), typeof(GlobalPrefsManager), typeof(ToolboxManager) })
            _host.Runtime.CreateObject(manager.Name).AddComponent(manager);
        _item = GameManager.instance!.gameItems[^1];
        LocalizationManager.GetInstance();
        OddRoom.Puzzles.ShelfPuzzleManager.WriteModel(new OddRoom.Puzzles.ShelfPuzzleModel(["flower1", "flower4", "flower7", "flower5", "flower2", "flower6", "flower3", "flower8"], false));
        _host.Runtime.Saves.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// One element's write-back with the frame's flush inside: notify the toolbox, serialise the
    /// whole table, then the end-of-frame write (compared with the file, replaced atomically,
    /// flushed to disk, the old file linked as the backup).
    /// </summary>
    [Benchmark]
    public void GameItemUpdate()
    {
        _item.selectedVariant ^= 1;
        _item.Update();
        _host.Runtime.Saves.Flush();
    }

    /// <summary>The write-back alone, as an element's call costs inside a frame: the write waits for the frame's end.</summary>
    [Benchmark]
    public void GameItemUpdateWithoutFlush()
    {
        _item.selectedVariant ^= 1;
        _item.Update();
    }

    /// <summary>The serialising part of a write-back alone, to see what the disk costs.</summary>
    [Benchmark]
    public int SerializeItemTable() => Engine.Storage.JsonRecords.Serialize(new DataWrapper<List<GameItem>>(GameManager.instance!.gameItems)).Length;

    /// <summary>The item file read and parsed, every item's sprites resolved.</summary>
    [Benchmark]
    public int LoadGameItems()
    {
        GameManager.instance!.LoadGameItems();
        return GameManager.instance.gameItems.Count;
    }

    /// <summary>One read of the shelf's model file: what the fern would pay every frame if it read the file instead of hearing the shelf's saves.</summary>
    [Benchmark]
    public OddRoom.Puzzles.ShelfPuzzleModel? ReadShelfModelFile() => OddRoom.Puzzles.ShelfPuzzleManager.ReadModel();

    /// <summary>All seven localisation tables read and parsed.</summary>
    [Benchmark]
    public bool LoadLocalizationTables()
    {
        LocalizationManager.Reset();
        return LocalizationManager.GetInstance().IsInit;
    }

    /// <summary>One text look-up, which re-reads the language from the preferences file.</summary>
    [Benchmark]
    public string? GetLocalizedValue() => LocalizationManager.GetInstance().GetLocalizedValue("item_brass_key");
}
