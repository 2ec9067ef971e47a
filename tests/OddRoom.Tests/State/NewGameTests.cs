/*
 * Checks what starting a new game, clearing progress and quitting do to a game already under way.
 * The constructor builds that state through the real managers: a collected and selected key, a
 * chosen scene, changed settings, play time, and a file for each entry of GAME_PREFS. Each test
 * then makes one call on GameManager or the platform and compares memory and disk with that state.
 * The managers are reached through their static instances, so they must be created before these
 * are used.
 */
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.State;

public sealed class NewGameTests : IDisposable
{
    private readonly GameWorld _world = new();

    public NewGameTests()
    {
        _world.Items(GameWorld.Item(1, "Key", collectable: true), GameWorld.Item(2, "Door"));
        _world.StartItemManagers();
        _world.Manager<GameFlowManager>();
        // Gives each progress file some content, so that its absence later proves a deletion.
        foreach (var file in Constants.GAME_PREFS) File.WriteAllText(_world.SavePath(file), "{\"data\":{}}");
        var key = GameManager.instance!.FindGameItemById(1)!;
        key.hasBeenCollected = true;
        key.Update();
        ToolboxManager.instance!.SetSelectedGameItem(key);
        GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[2]);
        var prefs = GlobalPrefsManager.instance!;
        prefs.SetVolume(0.4f);
        GlobalPrefsManager.SetLanguage(OddRoom.Interaction.LocalizationManager.Language.CZECH);
        GlobalPrefsManager.SetHasBeenLanguageSelectShown();
        prefs.HasBeenIntroShown(true);
        GameManager.instance.gameTime = 300;
        // gameTime lives in the GameManager, and this copies it into the global record, so a reset
        // has to clear both places.
        GameManager.instance.SaveGameTime();
        // Lets the saves made above reach the disk before a test begins, so they do not mix with
        // its own writes.
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_game_resets_all_progress_and_keeps_the_players_settings()
    {
        var before = GameManager.instance!.FindGameItemById(1);
        GameManager.instance.StartNewGame();
        _world.Host.Step();

        var gm = GameManager.instance;
        // The items are loaded anew, so a reference held from before the new game no longer
        // belongs to the list.
        Assert.NotSame(before, gm.FindGameItemById(1));
        Assert.False(gm.FindGameItemById(1)!.hasBeenCollected);
        Assert.Empty(ToolboxManager.instance!.GetToolboxItems());
        Assert.Null(ToolboxManager.instance.GetSelectedGameItem());
        Assert.All(Constants.GAME_PREFS, f => Assert.False(File.Exists(_world.SavePath(f))));
        var scene = DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS)!;
        Assert.Null(scene.selectedScene);
        Assert.Empty(scene.detailSceneStack);
        var prefs = GlobalPrefsManager.instance!;
        Assert.False(prefs.HasBeenIntroShown());
        Assert.Equal(0, prefs.GetGameTime());
        // The running clock is checked apart from the stored time: left at 300, it would be
        // written back by the next save.
        Assert.Equal(0, gm.gameTime);
        Assert.Equal(0.4f, prefs.GetVolume());
        Assert.Equal(OddRoom.Interaction.LocalizationManager.Language.CZECH, GlobalPrefsManager.GetLanguage());
        Assert.True(prefs.HasBeenLanguageSelectShown());
        // The item file holds the initial table again, and the init key is back at 1.
        Assert.Contains("\"hasBeenCollected\":false", File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)), StringComparison.Ordinal);
        Assert.Equal(1, _world.Runtime.Prefs.GetInt(Constants.GAME_ITEMS_INIT_PREFS_KEY));
    }

    [Fact]
    public void Clearing_progress_alone_keeps_the_item_list_and_its_file()
    {
        var file = File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS));
        var item = GameManager.instance!.FindGameItemById(1);
        GameManager.instance.ClearAllPrefs();
        _world.Host.Step();
        // Unlike StartNewGame, this keeps the very same item objects, and the item file stays the
        // same to the letter.
        Assert.Same(item, GameManager.instance.FindGameItemById(1));
        Assert.Equal(file, File.ReadAllText(_world.SavePath(Constants.GAME_ITEMS_DATA_PREFS)));
        Assert.All(Constants.GAME_PREFS, f => Assert.False(File.Exists(_world.SavePath(f))));
        Assert.Equal(0.4f, GlobalPrefsManager.instance!.GetVolume());
    }

    [Fact]
    public void Quitting_writes_the_play_time_to_disk_before_the_game_goes()
    {
        GameManager.instance!.gameTime = 88;
        _world.Runtime.Platform.NotifyQuitting();
        // Read with no frame step after the quit notice, so the write must be finished inside
        // NotifyQuitting. The closing comma rules out longer numbers such as 880.
        Assert.Contains("\"gameTime\":88,", File.ReadAllText(_world.SavePath(Constants.GLOBAL_PREFS)), StringComparison.Ordinal);
    }

    [Fact]
    public void Quitting_saves_the_play_time()
    {
        GameManager.instance!.gameTime = 77;
        _world.Runtime.Platform.NotifyQuitting();
        // Asks the manager instead of the raw file, so the saved time must also be visible through
        // the usual route.
        Assert.Equal(77, GlobalPrefsManager.instance!.GetGameTime());
    }
}
