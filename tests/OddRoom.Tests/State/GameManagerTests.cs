/*
 * Covers the GameManager's item list, its notices to receivers, its saving, its single instance
 * and its play clock. The Items call lays down the initial table and must come before the manager
 * is created, because the list is loaded during creation and a missing table is fatal. A changed
 * item goes through Update to the manager, which notifies receivers and saves the list. Tests step
 * the host before they read the item file.
 */
using ObservableUtils;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.State;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Receiver that samples whether the item file exists at the moment it is notified, which lets
    /// a test see whether the notice or the write comes first.
    /// </summary>
    private sealed class Recorder(Func<bool> fileExists) : DataReceiver<List<GameItem>>
    {
        public List<bool> FileExistedWhenNotified { get; } = new();
        public int Calls { get; private set; }

        public void OnNext(List<GameItem> value)
        {
            Calls++;
            FileExistedWhenNotified.Add(fileExists());
        }

        public void OnError(Exception error) { }

        public void OnCompleted() { }

        /// <summary>
        /// Drops the token that the provider returns, and Unsubscribe does nothing, so a recorder
        /// registered this way stays subscribed.
        /// </summary>
        public void Subscribe(DataProvider<List<GameItem>> provider) => provider.Subscribe(this);

        public void Unsubscribe() { }
    }

    private string ItemFile => _world.SavePath(Constants.GAME_ITEMS_DATA_PREFS);

    [Fact]
    public void A_first_start_loads_the_table_and_writes_no_file_until_an_item_changes()
    {
        _world.Items(GameWorld.Item(1), GameWorld.Item(2));
        var gm = _world.Manager<GameManager>();
        Assert.Equal([1, 2], gm.GetGameItems().Select(i => i.id));
        Assert.False(File.Exists(ItemFile));

        var recorder = new Recorder(() => File.Exists(ItemFile));
        gm.RegisterReceiver(recorder);
        var item = gm.FindGameItemById(2)!;
        item.hasBeenCollected = true;
        item.Update();
        _world.Host.Step();

        // A single false means one notice, delivered before the file was on disk. Receivers must
        // not expect to find the change in the file.
        Assert.Equal([false], recorder.FileExistedWhenNotified);
        Assert.Contains("\"id\":2,\"isVisible\":true,\"isActive\":true,\"isCollectable\":false,\"hasBeenCollected\":true", File.ReadAllText(ItemFile), StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_back_an_unknown_item_changes_nothing_but_still_notifies_and_saves()
    {
        _world.Items(GameWorld.Item(1));
        var gm = _world.Manager<GameManager>();
        var recorder = new Recorder(() => true);
        gm.RegisterReceiver(recorder);
        // Id 99 is not in the list, so nothing is replaced or added, yet the receiver is called
        // once and the file is written.
        gm.UpdateGameItem(GameWorld.Item(99));
        _world.Host.Step();
        Assert.Equal(1, recorder.Calls);
        Assert.Equal([1], gm.GetGameItems().Select(i => i.id));
        Assert.True(File.Exists(ItemFile));
    }

    [Fact]
    public void An_empty_list_is_never_saved()
    {
        _world.Items(GameWorld.Item(1));
        var gm = _world.Manager<GameManager>();
        // Loading alone writes no file, so this save creates the one that the later save of an
        // empty list must leave untouched.
        gm.SaveGameItems();
        _world.Host.Step();
        var saved = File.ReadAllText(ItemFile);
        gm.gameItems.Clear();
        gm.SaveGameItems();
        _world.Host.Step();
        Assert.Equal(saved, File.ReadAllText(ItemFile));
    }

    [Fact]
    public void The_whole_list_survives_a_save_and_a_reload()
    {
        // The door carries values other than the usual ones for variant, activity and position, so
        // a field lost on the way would change the serialized text.
        var door = GameWorld.Item(5, variants: ["door_closed", "door_opened"]);
        door.isActive = false;
        door.position = new System.Numerics.Vector3(1.5f, -2.25f, 0);
        _world.Items(GameWorld.Item(1, collectable: true), door, GameWorld.Item(7, used: true));
        _world.Manager<AssetBundleManager>();
        var gm = _world.Manager<GameManager>();
        gm.FindGameItemById(5)!.selectedVariant = 1;
        gm.SaveGameItems();
        var before = Engine.Storage.JsonRecords.Serialize(gm.gameItems);

        gm.LoadGameItems();

        Assert.Equal(before, Engine.Storage.JsonRecords.Serialize(gm.gameItems));
        // The text comparison cannot see sprites, as they are not saved. This checks that reloaded
        // items are also ready to show their selected variant.
        Assert.Equal("door_opened", gm.FindGameItemById(5)!.GetActualSprite()!.Name);
    }

    [Fact]
    public void Without_an_item_table_the_game_cannot_start()
    {
        // No item table was laid down, so creation ends in the runtime's fatal error.
        _world.Manager<GameManager>();
        Assert.Equal("Cannot start game", _world.Runtime.Fatal?.Message);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_leaves_the_first_registered()
    {
        _world.Items(GameWorld.Item(1));
        var first = _world.Manager<GameManager>();
        var second = _world.Manager<GameManager>();
        _world.Host.Step();
        Assert.Same(first, GameManager.instance);
        Assert.True(second.Object.IsDestroyed);
    }

    [Fact]
    public void Subscribing_twice_keeps_one_entry_and_either_token_removes_it()
    {
        var provider = new DataProvider<List<GameItem>>();
        var recorder = new Recorder(() => true);
        var first = provider.Subscribe(recorder);
        var second = provider.Subscribe(recorder);
        provider.Notify([]);
        Assert.Equal(1, recorder.Calls);
        Assert.NotSame(first, second);
        // Both tokens stand for the same single entry. The second one removes it, and disposing
        // the first afterwards must do no harm.
        second.Dispose();
        Assert.Empty(provider.observers);
        first.Dispose();
        provider.Notify([]);
        Assert.Equal(1, recorder.Calls);
    }

    [Fact]
    public void The_play_clock_runs_only_while_playing_and_takes_a_stored_time_before_its_first_frame()
    {
        _world.Items(GameWorld.Item(1));
        var prefs = _world.Manager<GlobalPrefsManager>();
        // The time is stored before the GameManager exists, so the manager can take it up by its
        // first frame.
        prefs.SetGameTime(125.5f);
        var gm = _world.Manager<GameManager>();
        _world.Host.Step();
        Assert.Equal(125.5f, gm.GetGamePlayTime());

        // Thirty frames add nothing, since the clock stands still until ResumeGameTime is called.
        _world.Host.Step(30);
        Assert.Equal(125.5f, gm.GetGamePlayTime());
        gm.ResumeGameTime();
        _world.Host.StepSeconds(1);
        // One second on top of 125.5 gives 126.5. The narrow range leaves room for frame-sized
        // steps and float rounding.
        Assert.InRange(gm.GetGamePlayTime(), 126.49f, 126.52f);
        gm.PauseGameTime();
        _world.Host.Step(10);
        gm.SaveGameTime();
        Assert.Equal(gm.gameTime, prefs.GetGameTime());
    }
}
