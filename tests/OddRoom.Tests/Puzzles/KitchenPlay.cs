using System.Numerics;
using ObservableUtils;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Puzzles;

/// <summary>
/// The real game on a data folder of its own, with the moves a player makes at the cooker and
/// the oven: taps on what is drawn, drags, leaving, and a restart on the same folder.
/// </summary>
public sealed class KitchenPlay : IDisposable
{
    public const string Wall = "Room1Wall1";
    public const string Cooker = "Room1Wall1Cut1";
    public const string Oven = "Room1Wall1Cut2";

    public const int Pot = 10, Glass = 11, Mushroom = 12, StarDust = 13, Bone = 14, BlumumboItem = 18;
    public const int Plant = 28, OvenKnob = 36, OvenBurner = 37, Matches = 38, CookerKnob = 58, CookerBurner = 59, SecondKnob = 66;
    public const int Brush = 17;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "oddroom-kitchen-" + Guid.NewGuid().ToString("N"));

    public KitchenPlay() => Game = new RealGame(dataFolder: _dataFolder);

    public RealGame Game { get; private set; }

    public HeadlessHost Host => Game.Host;

    public string DataFolder => _dataFolder;

    /// <summary>Drops this run without its quit path (as a crash or a killed process would) and starts the game again on the same folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        Game = new RealGame(dataFolder: _dataFolder);
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    public GameItem Item(int id) => Game.Item(id);

    /// <summary>Goes to a scene and waits until the move's own sound has died away.</summary>
    public void Enter(string scene)
    {
        Game.Enter(scene);
        Host.StepSeconds(0.6);
    }

    /// <summary>Changes an item as other puzzles of the room would have left it, and saves it.</summary>
    public void Seed(int id, Action<GameItem> change)
    {
        var item = Item(id);
        change(item);
        item.Update();
        Host.Step();
    }

    /// <summary>An item picked up elsewhere in the room: in the toolbox, unused.</summary>
    public void Collected(int id, int variant = 0) => Seed(id, i =>
    {
        i.isVisible = true;
        i.hasBeenCollected = true;
        i.hasBeenUsed = false;
        i.selectedVariant = variant;
    });

    /// <summary>Takes an item into the hand (as the toolbox screen does) and lets a frame pass, as any player does before the next tap.</summary>
    public void Select(int id)
    {
        Game.Select(id);
        Host.Step();
    }

    public GameItem? Selected => ToolboxManager.instance!.GetSelectedGameItem();

    public List<int> Toolbox() => ToolboxManager.instance!.GetToolboxItems().Select(i => i.id).ToList();

    /// <summary>A tap on a world point, then a frame for the reaction.</summary>
    public void TapAt(Vector3 world)
    {
        Host.TapAt(world);
        Host.Step();
    }

    /// <summary>A tap on the middle of what an object draws (not on its collider's centre).</summary>
    public void TapDrawn(string path) => TapAt(Host.Get<SpriteRenderer>(path).Bounds.Center);

    /// <summary>A tap aimed as the host aims (a collider's centre): for things whose collider is their drawn shape.</summary>
    public void Tap(string path)
    {
        Host.Tap(path);
        Host.Step();
    }

    /// <summary>Leaves a close-up with its down arrow and waits for the wall.</summary>
    public void LeaveCloseUp()
    {
        Host.Tap("room_controls/nav_down");
        Game.Settle();
    }

    /// <summary>The sounds of the sound table that are playing now, the tap feedback left out.</summary>
    public List<string> Playing() =>
        AudioManager.instance!.sounds.Where(s => s.source!.IsPlaying && s.name != Constants.SOUND_FINGER_TAP).Select(s => s.name).ToList();

    /// <summary>Every file of the data folder but the log, by name, byte for byte.</summary>
    public Dictionary<string, byte[]> SaveFiles() =>
        Directory.GetFiles(_dataFolder).Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.Contains(".log.", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>Counts the game manager's notifications of a changed item list: one per write-back.</summary>
    public sealed class WriteCounter : DataReceiver<List<GameItem>>
    {
        public int Count { get; private set; }

        public void OnNext(List<GameItem> value) => Count++;

        public void OnError(Exception error) { }

        public void OnCompleted() { }

        public void Subscribe(DataProvider<List<GameItem>> provider) => provider.Subscribe(this);

        public void Unsubscribe() { }
    }

    public WriteCounter CountWrites()
    {
        var counter = new WriteCounter();
        GameManager.instance!.RegisterReceiver(counter);
        return counter;
    }
}
