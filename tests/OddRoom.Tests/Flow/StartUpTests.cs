/*
 * Checks start-up: ManagerLoader creates seven managers from templates, SplashNavigator moves on
 * after a delay, and a missing template or item table ends in a fatal error. Each manager template
 * also carries a StartJournal, which notes its object's name in a static list that the tests
 * compare. The Menu scene holds a second loader, so loading it after Splash shows what happens
 * when the managers already exist. Start-up failures are read from Runtime.Fatal, as LoadScene
 * does not throw them to the test.
 */
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Flow;

public sealed class StartUpTests : IDisposable
{
    private readonly GameWorld _world = new();

    public StartUpTests()
    {
        // One collected item, so that the toolbox has exactly one entry to find.
        _world.Items(GameWorld.Item(1, collectable: true, collected: true));
        // This order only writes files. The order of creation comes from ManagerLoader and differs
        // from it.
        foreach (var manager in new[] { "GameManager", "ToolboxManager", "GameFlowManager", "AudioManager", "AssetBundleManager", "EffectsManager", "GlobalPrefsManager" })
            _world.Write($"Templates/{manager}.yaml", $"name: {manager}\ncomponents: [{{type: {manager}}}, {{type: StartJournal}}]");
        _world.Write("Scenes/Splash.yaml", """
            objects:
              - name: loader
                components:
                  - type: ManagerLoader
                    gameManager: GameManager
                    toolboxManager: ToolboxManager
                    gameFlowManager: GameFlowManager
                    audioManager: AudioManager
                    assetBundleManager: AssetBundleManager
                    effectsManager: EffectsManager
                    globalPrefsManager: GlobalPrefsManager
                  - type: SplashNavigator
                    nextSceneName: Menu
            """);
        _world.Write("Scenes/Menu.yaml", """
            objects:
              - name: loader_again
                components:
                  - type: ManagerLoader
                    gameManager: GameManager
                    toolboxManager: ToolboxManager
                    gameFlowManager: GameFlowManager
                    audioManager: AudioManager
                    assetBundleManager: AssetBundleManager
                    effectsManager: EffectsManager
                    globalPrefsManager: GlobalPrefsManager
            """);
        StartJournal.Order.Clear();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_managers_are_created_in_their_fixed_order_and_kept_across_loads()
    {
        _world.Host.LoadScene("Splash");
        Assert.Equal(
            ["AssetBundleManager", "GameFlowManager", "GameManager", "GlobalPrefsManager", "AudioManager", "ToolboxManager", "EffectsManager"],
            StartJournal.Order);
        Assert.True(LocalizationManager.GetInstance().IsInit);
        // The toolbox found the loaded items when it was created.
        Assert.Single(ToolboxManager.instance!.GetToolboxItems());
        // One kept root for each manager; these objects survive a scene load.
        Assert.Equal(7, _world.Runtime.KeptRoots.Count);
    }

    [Fact]
    public void A_second_loader_creates_nothing_new()
    {
        _world.Host.LoadScene("Splash");
        // ToList takes a copy before the second load, so the comparison below is against the
        // earlier state and not the same collection.
        var managers = _world.Runtime.KeptRoots.ToList();
        _world.Host.LoadScene("Menu");
        _world.Host.Step();
        Assert.Equal(managers, _world.Runtime.KeptRoots);
        Assert.Equal(7, StartJournal.Order.Count);
    }

    [Fact]
    public void The_splash_moves_on_after_its_delay_through_the_flow_manager()
    {
        _world.Host.LoadScene("Splash");
        // Set in memory only, so that the 12 read from the prefs at the end must have been saved
        // during the scene change.
        GameManager.instance!.gameTime = 12;
        // At 2.9 s the splash must still show, and at 3.1 s it must have moved on, which pins the
        // delay between the two. The extra step lets the requested load take place.
        _world.Host.StepSeconds(2.9);
        Assert.Equal("Splash", _world.Runtime.Scenes.CurrentSceneName);
        _world.Host.StepSeconds(0.2);
        _world.Host.Step();
        Assert.Equal("Menu", _world.Runtime.Scenes.CurrentSceneName);
        // GoToScene saved the play time on the way.
        Assert.Equal(12, GlobalPrefsManager.instance!.GetGameTime());
    }

    [Fact]
    public void A_missing_template_stops_start_up_with_a_clear_error()
    {
        // No template is named here, and the error is about assetBundleManager because that
        // manager is created first.
        _world.Write("Scenes/Broken.yaml", "objects: [{name: loader, components: [{type: ManagerLoader}]}]");
        _world.Host.LoadScene("Broken");
        Assert.Contains("assetBundleManager template is not set", _world.Runtime.Fatal!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_item_table_start_up_stops_with_cannot_start_game()
    {
        // File.Delete is silent when the file does not exist, so this path must match the table
        // written by Items; otherwise the table stays and start-up succeeds.
        File.Delete(Path.Combine(_world.ContentRoot, "GameData", "gameitemsdata-prefs"));
        _world.Host.LoadScene("Splash");
        Assert.Equal("Cannot start game", _world.Runtime.Fatal!.Message);
    }
}

/// <summary>Notes the order in which manager objects come to life.</summary>
public sealed class StartJournal : Engine.Core.Component
{
    /// <summary>
    /// Static, so it is shared across the test process. xUnit runs the tests of one class one after
    /// another, which lets StartUpTests clear it for each test; another class using it could run at
    /// the same time and mix its names in.
    /// </summary>
    public static readonly List<string> Order = new();

    protected override void OnCreate()
    {
        // An object already marked for destruction is left out, so Order counts the managers that
        // stay and not duplicates being discarded.
        if (!Object.IsDestroyPending) Order.Add(Object.Name);
    }
}
