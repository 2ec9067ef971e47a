/*
 * Checks movement between walls, close-ups and the main menu by tapping controls and pressing
 * Escape in a headless GameWorld. The constructor gives all scenes the same controls, and
 * NavigationController decides from isDetailScene which of them to show. The selected scene in
 * GameFlowManager and the scene actually loaded are separate state, so tests that depend on the
 * position set the first and then Enter the second. After each input the host is stepped twice
 * before the scene name is read.
 */
using OddRoom.Engine.Input;
using OddRoom.Flow;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Flow;

public sealed class NavigationTests : IDisposable
{
    private readonly GameWorld _world = new();

    public NavigationTests()
    {
        // Close-ups are told from walls by name: "Room1Wall2" has exactly 10 characters and is a
        // wall, "Room1Wall3Cut1" has 14 and is a close-up, and MainMenu lacks "Wall". A wall name
        // longer than 10 characters would be marked as a close-up.
        foreach (var s in Constants.ROOM1_SCENES.Concat(Constants.ROOM1_DETAIL_SCENES).Select(m => m.sceneName).Append("MainMenu"))
            _world.SceneWithCamera(s, Controls(s.Contains("Wall", StringComparison.Ordinal) && s.Length > 10));
        _world.Items(GameWorld.Item(1));
        _world.StartItemManagers();
        _world.Manager<GameFlowManager>();
    }

    public void Dispose() => _world.Dispose();

    private static string Controls(bool detail) => $$"""
          - name: nav
            components:
              - {type: NavigationController, isDetailScene: {{(detail ? "true" : "false")}}, menuNavigationItem: "@nav_menu", leftNavigationItem: "@nav_left", rightNavigationItem: "@nav_right", downNavigationItem: "@nav_down", toolboxNavigationItem: "@nav_toolbox"}
          - name: nav_menu
            position: [-8, 4, 0]
            components: [{type: BoxCollider2D}, {type: MenuItemController}]
          - name: nav_left
            position: [-8, 0, 0]
            components: [{type: BoxCollider2D}, {type: LeftNavigationController}]
          - name: nav_right
            position: [8, 0, 0]
            components: [{type: BoxCollider2D}, {type: RightNavigationController}]
          - name: nav_down
            position: [0, -4, 0]
            components: [{type: BoxCollider2D}, {type: DownNavigationController}]
          - name: nav_toolbox
            position: [8, -4, 0]
            components: [{type: BoxCollider2D}]
          - name: hotspot_sink
            position: [0, 0, 0]
            components: [{type: BoxCollider2D}, {type: DetailSceneController, detailScene: Room1Wall2SinkDetail}]
        """;

    private string Showing => _world.Runtime.Scenes.CurrentSceneName;

    /// <summary>
    /// Find must return hidden objects as well, since the expected false values are read from them.
    /// </summary>
    private bool Active(string path) => _world.Host.Find(path).ActiveSelf;

    /// <summary>
    /// Loads the scene directly and selects or pushes nothing in GameFlowManager; call
    /// SetSelectedScene first where the position matters.
    /// </summary>
    private void Enter(string scene)
    {
        _world.Host.LoadScene(scene);
        _world.Host.Step();
    }

    [Fact]
    public void A_wall_shows_everything_but_the_down_arrow_and_a_close_up_only_down_and_toolbox()
    {
        Enter("Room1Wall2");
        Assert.Equal([true, true, true, false, true], new[] { "nav_menu", "nav_left", "nav_right", "nav_down", "nav_toolbox" }.Select(Active));
        Enter("Room1Wall2SinkDetail");
        Assert.Equal([false, false, false, true, true], new[] { "nav_menu", "nav_left", "nav_right", "nav_down", "nav_toolbox" }.Select(Active));
    }

    [Fact]
    public void A_hotspot_pushes_the_wall_selects_its_close_up_and_the_down_arrow_returns()
    {
        GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[1]);
        Enter("Room1Wall2");
        _world.Host.Tap("hotspot_sink");
        _world.Host.Step(2);
        Assert.Equal("Room1Wall2SinkDetail", Showing);
        // The tap must move the selection along with the loaded scene; 25 is the sceneId of the
        // sink close-up.
        Assert.Equal(25, GameFlowManager.instance.GetSelectedScene()!.sceneId);
        _world.Host.Tap("nav_down");
        _world.Host.Step(2);
        Assert.Equal("Room1Wall2", Showing);
    }

    [Fact]
    public void The_arrows_turn_between_walls_and_the_down_arrow_with_an_empty_stack_leads_to_the_first_wall()
    {
        GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[0]);
        Enter("Room1Wall1");
        // The walls form a ring: left from the first leads to the fourth, and right from there
        // leads back to the first.
        _world.Host.Tap("nav_left");
        _world.Host.Step(2);
        Assert.Equal("Room1Wall4", Showing);
        _world.Host.Tap("nav_right");
        _world.Host.Step(2);
        Assert.Equal("Room1Wall1", Showing);

        // Entered directly, this close-up has no wall pushed beneath it, so the down arrow falls
        // back to Room1Wall1 and not to Room1Wall3.
        Enter("Room1Wall3Cut1");
        _world.Host.Tap("nav_down");
        _world.Host.Step(2);
        Assert.Equal("Room1Wall1", Showing);
    }

    [Fact]
    public void The_menu_button_leaves_the_scene_position_as_it_was()
    {
        GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[2]);
        Enter("Room1Wall3");
        _world.Host.Tap("nav_menu");
        _world.Host.Step(2);
        Assert.Equal("MainMenu", Showing);
        // Called without selecting a scene again, so arriving at Room1Wall3 proves that the trip
        // to the menu kept the selection.
        GameFlowManager.instance.StartGame();
        _world.Host.Step(2);
        Assert.Equal("Room1Wall3", Showing);
    }

    [Fact]
    public void Esc_opens_the_menu_from_a_wall_and_leaves_a_close_up_like_the_down_arrow()
    {
        GameFlowManager.instance!.SetSelectedScene(Constants.ROOM1_SCENES[1]);
        Enter("Room1Wall2");
        _world.Host.Tap("hotspot_sink");
        _world.Host.Step(2);
        Assert.Equal("Room1Wall2SinkDetail", Showing);

        _world.Host.PressKey(Key.Escape);
        _world.Host.Step(2);
        Assert.Equal("Room1Wall2", Showing);

        // The first Escape used up the wall pushed by the hotspot. On the wall itself the same key
        // leads to the menu.
        _world.Host.PressKey(Key.Escape);
        _world.Host.Step(2);
        Assert.Equal("MainMenu", Showing);
    }
}
