using System.Numerics;
using ObservableUtils;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Support;

/// <summary>
/// The real game on a data folder of its own, played as a player plays it: items brought from
/// elsewhere in the room, taps on what is drawn, leaving, quitting and coming back on the same folder.
/// </summary>
public class RoomPlay : IDisposable
{
    private readonly string _folder = Play.NewDataFolder();

    public RoomPlay(string language = "en") => Game = new RealGame(language, _folder);

    public RealGame Game { get; private set; }

    public HeadlessHost Host => Game.Host;

    public string DataFolder => _folder;

    public void Dispose()
    {
        Game.Dispose();
        Play.DeleteFolder(_folder);
    }

    public GameItem Item(int id) => Game.Item(id);

    /// <summary>Goes to a scene and waits until the move's own sound has died away.</summary>
    public void Enter(string scene)
    {
        Game.Enter(scene);
        Host.StepSeconds(0.6);
    }

    /// <summary>Goes to a scene and stops in its first settled frame.</summary>
    public void EnterNow(string scene) => Game.Enter(scene);

    /// <summary>Changes an item as the rest of the room would have left it, and saves it.</summary>
    public void Seed(int id, Action<GameItem> change)
    {
        var item = Item(id);
        change(item);
        item.Update();
        Host.Step();
    }

    /// <summary>An item picked up elsewhere: in the toolbox, unused, in a variant.</summary>
    public void Collected(int id, int variant = 0) => Seed(id, i =>
    {
        i.isVisible = true;
        i.hasBeenCollected = true;
        i.hasBeenUsed = false;
        i.selectedVariant = variant;
    });

    /// <summary>An item taken from the toolbox into the hand; a frame passes, as before any tap.</summary>
    public void Select(int id)
    {
        Game.Select(id);
        Host.Step();
    }

    public void Deselect()
    {
        ToolboxManager.instance!.SetSelectedGameItem(null);
        Host.Step();
    }

    public GameItem? Selected => ToolboxManager.instance!.GetSelectedGameItem();

    public List<int> Toolbox() => ToolboxManager.instance!.GetToolboxItems().Select(i => i.id).ToList();

    /// <summary>A tap on the drawn part of a sprite, then a frame for the reaction.</summary>
    public void TapSprite(string path, float u = 0.5f, float v = 0.5f)
    {
        Game.TapSprite(path, u, v);
        Host.Step();
    }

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

    /// <summary>The table's sounds playing now, the tap feedback left out.</summary>
    public List<string> Playing() =>
        AudioManager.instance!.sounds.Where(s => s.source!.IsPlaying && s.name != Constants.SOUND_FINGER_TAP).Select(s => s.name).Order().ToList();

    /// <summary>Waits until every sound of the table has ended.</summary>
    public void Quiet()
    {
        for (var i = 0; i < 600 && Playing().Count > 0; i++) Host.Step();
    }

    /// <summary>
    /// Ends this run and starts the game again on the same folder: through the quit path, or as a
    /// killed process (no quit, no tear-down). The new run continues where the scene position says.
    /// </summary>
    public void Restart(bool quit)
    {
        if (quit)
        {
            Game.Runtime.Platform.NotifyQuitting();
            Game.Dispose();
        }
        else
        {
            Game.Abandon();
        }
        Game = new RealGame(dataFolder: _folder);
    }

    /// <summary>Continue from the main menu, as after a restart, and let the scene settle.</summary>
    public void Continue()
    {
        OddRoom.Flow.GameFlowManager.instance!.StartGame();
        Game.Settle();
        Host.StepSeconds(0.6);
    }

    public string? SaveFile(string name)
    {
        var path = Path.Combine(_folder, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>Every file of the data folder but the log, by name, byte for byte.</summary>
    public Dictionary<string, byte[]> SaveFiles() =>
        Directory.GetFiles(_folder).Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.Contains(".log.", StringComparison.Ordinal))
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
