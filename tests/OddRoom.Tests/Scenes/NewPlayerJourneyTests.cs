using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>
/// A new player's first session, played through taps on the real game from an empty data
/// folder, then a restart that continues where it stopped.
/// </summary>
public sealed class NewPlayerJourneyTests : IDisposable
{
    private const int Pot = 10;
    private const int BrassKey = 25;

    // The close-up that opens from a puzzle, not from a hotspot: the chest, opened from the maze.
    private static readonly string[] OpenedByPuzzles = ["Room1Wall4ChestDetail"];

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "oddroom-journey-" + Guid.NewGuid().ToString("N"));
    private RealGame _game;

    public NewPlayerJourneyTests() => _game = new RealGame(language: null, dataFolder: _dataFolder);

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    private string Showing => _game.Showing;

    private void Tap(string path)
    {
        _game.Host.Tap(path);
        _game.Settle();
    }

    private void TapUi(string path)
    {
        _game.Host.TapUi(path);
        _game.Settle();
    }

    private SceneObject Named(string name) =>
        _game.Runtime.SceneRoots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"{Showing} has no {name}");

    private void TapNamed(string name)
    {
        _game.Host.Tap(Named(name).Path);
        _game.Settle();
    }

    /// <summary>The toolbox slot showing an item (slots follow the item table's order).</summary>
    private string SlotOf(int itemId) =>
        _game.Runtime.FindAll<ToolboxItemController>().Single(c => c.GameItem?.id == itemId).Object.Path;

    private static string Russian(string key) =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", "localization_ru.csv"))
            .Select(l => l.Split('|', 2)).First(p => p[0] == key)[1];

    [Fact]
    public void A_new_player_starts_walks_the_room_uses_the_toolbox_opens_the_drawer_and_continues_after_a_restart()
    {
        // Splash, then the language screen of a first start, then the menu in the chosen language.
        Assert.Equal("Splash", Showing);
        _game.Host.StepSeconds(3.2);
        _game.Settle();
        Assert.Equal("LanguageSelect", Showing);
        TapUi("ui/panel/languages/ru");
        Assert.Equal("MainMenu", Showing);
        Assert.Equal(Russian("menu_new_game"), _game.Host.Get<TextField>("ui/buttons/new_game/label").Text);

        // A new game plays the intro, which waits after each of its six lines for a tap; at its end
        // the room opens at the first wall.
        TapUi("ui/buttons/new_game");
        Assert.Equal("Intro1", Showing);
        Assert.Equal(6, _game.TapThroughCutscene());
        Assert.Equal("Room1Wall1", Showing);

        WalkTheWalls();
        EnterEveryCloseUp();
        PickUpThePotAndSelectIt();
        OpenTheDrawerWithTheBrassKey();
        Assert.Empty(_game.Errors);

        // Quit and start again: the menu's continue returns to the same close-up with the same things.
        var scene = Showing;
        var toolbox = ToolboxManager.instance!.GetToolboxItems().Select(i => i.id).ToList();
        _game.Runtime.Platform.NotifyQuitting();
        _game.Dispose();
        _game = new RealGame(language: null, dataFolder: _dataFolder);
        _game.Host.StepSeconds(3.2);
        _game.Settle();
        Assert.Equal("MainMenu", Showing);
        Assert.Equal(Russian("menu_continue"), _game.Host.Get<TextField>("ui/buttons/continue/label").Text);
        TapUi("ui/buttons/continue");
        Assert.Equal(scene, Showing);
        Assert.Equal(toolbox, ToolboxManager.instance!.GetToolboxItems().Select(i => i.id));
        Assert.True(_game.Item(2).isActive, "the drawer stayed unlocked");
        // The way back out of the close-up was kept too.
        Tap("room_controls/nav_down");
        Assert.Equal("Room1Wall1", Showing);
        Assert.Empty(_game.Errors);
    }

    private void WalkTheWalls()
    {
        foreach (var next in new[] { "Room1Wall2", "Room1Wall3", "Room1Wall4", "Room1Wall1" })
        {
            Tap("room_controls/nav_right");
            Assert.Equal(next, Showing);
        }
        foreach (var next in new[] { "Room1Wall4", "Room1Wall3", "Room1Wall2", "Room1Wall1" })
        {
            Tap("room_controls/nav_left");
            Assert.Equal(next, Showing);
        }
    }

    /// <summary>Taps every hotspot of every wall (and of the close-ups, depth first) and comes back down each time.</summary>
    private void EnterEveryCloseUp()
    {
        var entered = new HashSet<string>();
        for (var wall = 1; wall <= 4; wall++)
        {
            Assert.Equal($"Room1Wall{wall}", Showing);
            EnterHotspotsOf(Showing, entered);
            Tap("room_controls/nav_right");
        }
        // The catalogue also lists the cutscenes; the close-ups are the walls' own.
        var catalogued = Constants.ROOM1_DETAIL_SCENES.Select(s => s.sceneName)
            .Where(n => n.StartsWith("Room1Wall", StringComparison.Ordinal)).Except(OpenedByPuzzles);
        Assert.Equal(catalogued.Order(StringComparer.Ordinal), entered.Order(StringComparer.Ordinal));
    }

    private void EnterHotspotsOf(string scene, HashSet<string> entered)
    {
        var hotspots = _game.Runtime.FindAll<DetailSceneController>().Select(h => (h.Object.Path, h.detailScene)).ToList();
        foreach (var (path, target) in hotspots)
        {
            Tap(path);
            Assert.True(Showing == target, $"the hotspot {path} of {scene} led to {Showing}, not {target}");
            entered.Add(target);
            EnterHotspotsOf(target, entered);
            Tap("room_controls/nav_down");
            Assert.Equal(scene, Showing);
        }
    }

    private void PickUpThePotAndSelectIt()
    {
        Assert.Equal("Room1Wall1", Showing);
        TapNamed("hotspot_cupboard");
        Assert.Equal("Room1Wall1Cut4", Showing);
        TapNamed("cupboard_door");
        TapNamed("pot_pickup");
        _game.Host.StepSeconds(0.5);
        Assert.True(_game.Item(Pot).hasBeenCollected);

        // In the toolbox, a tap on the pot's slot selects it and names it.
        Tap("room_controls/nav_toolbox");
        Assert.Equal("Toolbox", Showing);
        Tap(SlotOf(Pot));
        Assert.Equal(Pot, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.Equal(Russian("item_cooking_pot"), _game.Host.Get<TextField>("ui/title/text").Text);
        Tap("nav_back");
        Assert.Equal("Room1Wall1Cut4", Showing);

        // The toolbox button wears the selected item.
        _game.Host.Step(2);
        var badge = _game.Host.Get<SpriteRenderer>("room_controls/nav_toolbox/selected/picture");
        Assert.Same(_game.Item(Pot).GetActualSprite(), badge.Sprite);
        Assert.True(badge.Object.ActiveInHierarchy);
    }

    private void OpenTheDrawerWithTheBrassKey()
    {
        // The drawer refuses the pot.
        TapNamed("kitchen_drawer");
        _game.Host.StepSeconds(1.5);
        Assert.False(Named("matches_pickup").ActiveInHierarchy);

        Tap("room_controls/nav_down");
        Tap("room_controls/nav_left");
        Assert.Equal("Room1Wall4", Showing);
        TapNamed("hotspot_lamp");
        Assert.Equal("Room1Wall4Cut1", Showing);

        // The safe: each dial turned to the sign the lamp throws in its colour (moon, fish, sun,
        // eye, star, spiral) opens the hatch with the key in it.
        Assert.False(Named("brass_key").ActiveInHierarchy);
        foreach (var (dial, taps) in new[] { ("red", 2), ("orange", 1), ("yellow", 2), ("green", 2), ("blue", 3), ("violet", 3) })
        {
            for (var t = 0; t < taps; t++) TapNamed("symbol_dial_" + dial);
        }
        Assert.Equal("safe_hatch_opened", Named("safe_hatch").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(Named("brass_key").ActiveInHierarchy, "the solved safe shows the key");
        TapNamed("brass_key");
        _game.Host.StepSeconds(0.5);
        Assert.True(_game.Item(BrassKey).hasBeenCollected);

        Tap("room_controls/nav_toolbox");
        Tap(SlotOf(BrassKey));
        Assert.Equal(BrassKey, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Tap("nav_back");
        Tap("room_controls/nav_down");
        Tap("room_controls/nav_right");
        Assert.Equal("Room1Wall1", Showing);
        TapNamed("hotspot_cupboard");

        TapNamed("kitchen_drawer");
        _game.Host.StepSeconds(1.5);
        _game.Settle();
        Assert.True(Named("matches_pickup").ActiveInHierarchy, "the drawer opened and shows the matches");
        Assert.DoesNotContain(_game.Item(BrassKey), ToolboxManager.instance!.GetToolboxItems());
    }
}
