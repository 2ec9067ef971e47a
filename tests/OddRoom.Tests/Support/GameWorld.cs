using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;

namespace OddRoom.Tests.Support;

/// <summary>
/// A headless game over a throw-away content folder (fixture game data written by the test) and a
/// fresh data folder. Managers are created on demand in the start-up order.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private HeadlessHost? _host;
    private readonly string? _dataFolder;

    /// <param name="dataFolder">A data folder of the test's own (kept afterwards), for a second start over the same saves.</param>
    public GameWorld(string? dataFolder = null)
    {
        _dataFolder = dataFolder;
        ContentRoot = Path.Combine(Path.GetTempPath(), "oddroom-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Scenes"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Templates"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "GameData"));
        LocalizationManager.Reset();
        _host = Host;
    }

    public string ContentRoot { get; }

    /// <summary>Sprites the fixtures name: 1x1 unit boxes called a, b, C, door_closed, door_opened, key, and a 4-unit "wide".</summary>
    public static SpriteBundle Sprites { get; } = SpriteBundle.FromSprites(
        new[] { "a", "b", "C", "door_closed", "door_opened", "key", "alien3_empty", "v0", "v1", "v2" }
            .Select((n, i) => new Sprite(n, 0, i * 10, 0, 100, 100, new Vector2(0.5f, 0.5f), 100))
            .Append(new Sprite("wide", 0, 0, 100, 400, 100, new Vector2(0.5f, 0.5f), 100)));

    public HeadlessHost Host => _host ??= new HeadlessHost(
        contentRoot: ContentRoot,
        dataFolder: _dataFolder,
        componentAssemblies: [typeof(GameManager).Assembly, typeof(GameWorld).Assembly],
        sprites: Sprites,
        streamingAssets: Path.Combine(ContentRoot, "StreamingAssets"));

    public Runtime Runtime => Host.Runtime;

    public string DataFolder => Host.DataFolder;

    public GameWorld Write(string relativePath, string text)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A silent 16-bit mono WAV clip of the given length in the baked audio folder.</summary>
    public GameWorld Clip(string name, double seconds)
    {
        const int rate = 8000;
        var frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write("RIFF"u8);
            w.Write(36 + frames * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            w.Write(new byte[frames * 2]);
        }
        var path = Path.Combine(ContentRoot, "StreamingAssets", "audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ms.ToArray());
        return this;
    }

    /// <summary>A scene with a main camera (orthographic size 5 at z -10) before the given objects.</summary>
    public GameWorld SceneWithCamera(string name, string objects) =>
        Write($"Scenes/{name}.yaml", "objects:\n  - name: camera\n    tag: MainCamera\n    position: [0, 0, -10]\n    components: [{type: Camera}]\n" + objects);

    /// <summary>Writes the initial item table from item records.</summary>
    public GameWorld Items(params GameItem[] items) =>
        Write("GameData/gameitemsdata-prefs", Engine.Storage.JsonRecords.Serialize(new DataWrapper<List<GameItem>>(items.ToList())));

    public string SavePath(string file) => Path.Combine(DataFolder, file);

    /// <summary>Creates a manager component on its own kept object, as the start-up does from templates.</summary>
    public T Manager<T>() where T : Component, new()
    {
        var obj = Runtime.CreateObject(typeof(T).Name);
        return obj.AddComponent<T>();
    }

    /// <summary>The sprite lookup, the game manager and the toolbox manager, in start-up order.</summary>
    public GameWorld StartItemManagers()
    {
        Manager<AssetBundleManager>();
        Manager<GameManager>();
        Manager<GlobalPrefsManager>();
        Manager<OddRoom.Toolbox.ToolboxManager>();
        return this;
    }

    public static GameItem Item(int id, string name = "", bool collectable = false, bool collected = false, bool used = false, string[]? variants = null, string defaultSprite = "", string correct = "") => new()
    {
        id = id,
        name = name.Length > 0 ? name : "item" + id,
        isVisible = true,
        isCollectable = collectable,
        hasBeenCollected = collected,
        hasBeenUsed = used,
        spriteItem = new SpriteItem { defaultSpriteName = defaultSprite, correntSelectionSpriteName = correct, spriteVariantNames = variants ?? [] },
    };

    public void Dispose()
    {
        _host?.Dispose();
        LocalizationManager.Reset();
        try
        {
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
