/*
 * Checks how the player moves between walls, detail scenes, the toolbox and the menu, and what is
 * remembered of the position. The constructor writes a small game world of its own, with
 * near-empty scenes, a transition and short sounds, and then creates the managers. A test calls a
 * move on the flow manager, checks the sound at once, lets the load settle and compares the scene
 * showing with the saved position. Saved data is read back from storage, so the checks cover what
 * a restart would find.
 */
using OddRoom.Engine.Animation;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Flow;

public sealed class GameFlowManagerTests : IDisposable
{
    /// <summary>
    /// These names serve both as clip names and as the AudioManager's sound names, so a sound
    /// missing here is not found when a move plays it.
    /// </summary>
    private static readonly string[] Navigation =
    [
        "NavigationLeftSound", "NavigationRightSound", "NavigationToDetailSound", "NavigationFromDetailSound", "MenuClickSound",
    ];

    private readonly GameWorld _world = new();

    public GameFlowManagerTests()
    {
        // Shorter than a settle, so each check sees only the latest move's sound.
        foreach (var name in Navigation) _world.Clip(name, 0.01);
        _world.Write("Animations/Fade.anim.yaml", "tracks: [{property: position, keys: [{time: 0, value: [0, 0]}]}]");
        // Idle loops until the Start trigger moves it to Out. The clip holds its position at zero,
        // since the tests look at the trigger and not at the movement.
        _world.Write("Animations/Transition.controller.yaml", """
            parameters: [{name: Start, type: trigger}]
            default: Idle
            states:
              - {name: Idle, clip: Fade, loop: true, transitions: [{to: Out, trigger: Start}]}
              - {name: Out, clip: Fade}
            """);
        // "Outro1" can be loaded but is in neither scene list, which is what the test for
        // uncatalogued names relies on.
        var scenes = Constants.ROOM1_SCENES.Concat(Constants.ROOM1_DETAIL_SCENES).Select(s => s.sceneName)
            .Concat([Constants.SCENE_TOOLBOX, Constants.SCENE_MAIN_MENU, "Outro1"]);
        foreach (var name in scenes)
        {
            // With two dollar signs, double braces insert the name and single braces stay literal
            // YAML.
            _world.Write($"Scenes/{name}.yaml", $$"""
                objects:
                  - name: transition
                    tag: SceneTransition
                    components: [{type: Animator, controller: Transition}]
                  - name: marker_{{name}}
                """);
        }
        _world.Write("Templates/Sounds.yaml", "name: Sounds\ncomponents:\n  - type: AudioManager\n    sounds:\n"
            + string.Concat(Navigation.Select(n => $"      - {{name: {n}, clip: {n}}}\n")));
        _world.Items(GameWorld.Item(1));
        _world.Manager<GameManager>();
        _world.Manager<GlobalPrefsManager>();
        _world.Runtime.Instantiate(_world.Runtime.Templates.Get("Sounds"));
        _world.Manager<GameFlowManager>();
    }

    public void Dispose() => _world.Dispose();

    private static GameFlowManager Flow => GameFlowManager.instance!;

    private string Showing => _world.Runtime.Scenes.CurrentSceneName;

    /// <summary>
    /// One step completes a pending load, as the asynchronous loading test shows; the second gives
    /// the new scene a frame of its own. It also outlasts the 0.01 second clips, so sounds must be
    /// checked before settling.
    /// </summary>
    private void Settle() => _world.Host.Step(2);

    private List<string> PlayingSounds() =>
        AudioManager.instance!.sounds.Where(s => s.source!.IsPlaying).Select(s => s.name).ToList();

    /// <summary>
    /// Reads the stored file afresh rather than the manager's memory, so a move that forgets to
    /// save is caught.
    /// </summary>
    private ScenePrefs Saved() => DataUtils.LoadDataJson<ScenePrefs>(Constants.SCENE_PREFS)!;

    /// <summary>
    /// Selects the wall and then takes the same StartGame path as a continued game, leaving the
    /// detail stack alone.
    /// </summary>
    private void EnterWall(int id)
    {
        Flow.SetSelectedScene(Flow.GetSceneById(id));
        Flow.StartGame();
        Settle();
    }

    /// <summary>
    /// Ids 1 to 4 wrap at both ends: left of 1 is 4 and right of 4 is 1. The other two rows check a
    /// step without wrapping.
    /// </summary>
    [Theory]
    [InlineData(1, "left", "Room1Wall4")]
    [InlineData(4, "right", "Room1Wall1")]
    [InlineData(2, "left", "Room1Wall1")]
    [InlineData(3, "right", "Room1Wall4")]
    public void The_walls_form_a_ring(int from, string direction, string expected)
    {
        EnterWall(from);
        if (direction == "left") Flow.GoToLeft();
        else Flow.GoToRight();
        Assert.Equal([direction == "left" ? "NavigationLeftSound" : "NavigationRightSound"], PlayingSounds());
        Settle();
        Assert.Equal(expected, Showing);
        Assert.Equal(expected, Saved().selectedScene!.sceneName);
    }

    [Fact]
    public void Detail_then_toolbox_then_back_twice_retraces_the_path()
    {
        EnterWall(2);
        Flow.GoToDetailScene("Room1Wall2BinDetail");
        Assert.Equal(["NavigationToDetailSound"], PlayingSounds());
        Settle();
        // 24 is the catalogue id of the bin detail scene.
        Assert.Equal(24, Saved().selectedScene!.sceneId);

        Flow.GoToToolboxScene();
        Settle();
        Assert.Equal("Toolbox", Showing);
        // The stack is listed from the bottom up. Entering the detail put Room1Wall2 on it, and
        // opening the toolbox added the detail scene. The toolbox does not become the selected
        // scene, so the id stays 24 and a restart would not land in it.
        Assert.Equal(["Room1Wall2", "Room1Wall2BinDetail"], Saved().detailSceneStack.Select(s => s.sceneName));
        Assert.Equal(24, Saved().selectedScene!.sceneId);

        Flow.GoBack();
        Assert.Equal(["NavigationFromDetailSound"], PlayingSounds());
        Settle();
        Assert.Equal("Room1Wall2BinDetail", Showing);
        Assert.Equal(24, Saved().selectedScene!.sceneId);

        // The first step back removed the detail scene from the stack and left Room1Wall2, which
        // this one takes, emptying the stack.
        Flow.GoBack();
        Settle();
        Assert.Equal("Room1Wall2", Showing);
        Assert.Empty(Saved().detailSceneStack);
        Assert.Equal(2, Saved().selectedScene!.sceneId);
    }

    [Fact]
    public void Back_with_an_empty_stack_leads_to_the_first_wall()
    {
        Flow.GoToDetailScene("Room1Wall3TableDetail");
        Settle();
        // Called for its side effect: it takes the entry off the stack, so GoBack finds nothing to
        // return to and falls back to the first wall.
        Flow.GetPreviousScene();
        Flow.GoBack();
        Settle();
        Assert.Equal("Room1Wall1", Showing);
        Assert.Equal(1, Saved().selectedScene!.sceneId);
    }

    [Fact]
    public void A_restart_continues_in_the_remembered_scene_and_back_returns_beneath_it()
    {
        EnterWall(3);
        Flow.GoToDetailScene("Room1Wall3TableDetail");
        Settle();

        // A new run over the same data folder.
        _world.Runtime.Shutdown();
        _world.Runtime.MakeCurrent();
        // The new manager has nothing but the saved position to go by, so reaching the detail
        // scene proves that both the selection and the stack beneath it were stored.
        _world.Manager<GameFlowManager>();
        GameFlowManager.instance!.StartGame();
        Settle();
        Assert.Equal("Room1Wall3TableDetail", Showing);
        GameFlowManager.instance.GoBack();
        Settle();
        Assert.Equal("Room1Wall3", Showing);
    }

    [Fact]
    public void A_scene_name_outside_the_catalogue_leaves_no_selected_scene()
    {
        EnterWall(1);
        Flow.GoToDetailScene("Outro1");
        Settle();
        Assert.Equal("Outro1", Showing);
        Assert.Null(Saved().selectedScene);
        // Asked now, the scene showing stands in for the missing selection: not catalogued, so none.
        Assert.Null(Flow.GetSelectedScene());
    }

    [Fact]
    public void Going_to_a_scene_saves_the_play_time_first_and_the_other_moves_do_not()
    {
        GameManager.instance!.gameTime = 42;
        EnterWall(1);
        // Entering a wall does not write the play time, so the stored value is still 0 although
        // the running time is 42.
        Assert.Equal(0, GlobalPrefsManager.instance!.GetGameTime());
        Flow.GoToScene("MainMenu");
        // Checked before settling: the time is saved during the call itself, not once the new
        // scene has loaded.
        Assert.Equal(42, GlobalPrefsManager.instance.GetGameTime());
        Settle();
        Assert.Equal("MainMenu", Showing);
        // The menu leaves the scene position alone, so continue returns to the wall.
        Flow.StartGame();
        Settle();
        Assert.Equal("Room1Wall1", Showing);
    }

    [Fact]
    public void The_menu_move_plays_its_click_only_when_asked()
    {
        Flow.GoToMainMenu(false);
        // The silent move goes first; after the one with a click, a sound still playing could hide
        // a mistake.
        Assert.Empty(PlayingSounds());
        Settle();
        Flow.GoToMainMenu(true);
        Assert.Equal(["MenuClickSound"], PlayingSounds());
    }

    [Fact]
    public void Start_game_with_nothing_remembered_enters_the_first_wall_and_selects_it()
    {
        // A stored selection with id -1 counts as nothing remembered. StartGame then enters wall 1
        // and saves it as the selection.
        File.WriteAllText(_world.SavePath(Constants.SCENE_PREFS), """{"data":{"detailSceneStack":[],"selectedScene":{"sceneId":-1,"sceneName":""}}}""");
        _world.Runtime.Shutdown();
        _world.Runtime.MakeCurrent();
        _world.Manager<GameFlowManager>();
        GameFlowManager.instance!.StartGame();
        Settle();
        Assert.Equal("Room1Wall1", Showing);
        Assert.Equal(1, Saved().selectedScene!.sceneId);
    }

    [Fact]
    public void Every_move_fires_the_leaving_scene_transition_and_loads_asynchronously()
    {
        EnterWall(1);
        // Fetched before the move, because the trigger is set on the animator of the scene being
        // left, which goes away with the load.
        var transition = _world.Runtime.FindWithTag("SceneTransition")!.GetComponent<Animator>()!;
        Flow.GoToRight();
        Assert.True(transition.IsTriggerSet("Start"));
        // The call returns with the old scene still showing; the switch happens in the next step.
        // Code that runs right after a move must not assume the new scene is there.
        Assert.Equal("Room1Wall1", Showing);
        Assert.False(Flow.asyncSceneLoadOperation!.IsDone);
        _world.Host.Step();
        Assert.Equal("Room1Wall2", Showing);
        Assert.True(Flow.asyncSceneLoadOperation.IsDone);
    }

    [Fact]
    public void Quick_moves_end_in_the_scene_of_the_last_one()
    {
        EnterWall(1);
        // The steps count from the selected scene, not from the one showing: 1 to 2, 2 to 3, 3 to
        // 4. Counting from the scene showing, still wall 1 throughout, would end at wall 2.
        Flow.GoToRight();
        Flow.GoToRight();
        Flow.GoToRight();
        Settle();
        Assert.Equal("Room1Wall4", Showing);
        Assert.Equal(4, Saved().selectedScene!.sceneId);
    }

    [Theory]
    [InlineData("back twice")]
    [InlineData("back, then a hotspot")]
    [InlineData("back, then the toolbox")]
    [InlineData("back, then the menu")]
    public void A_second_move_while_a_scene_loads_is_ignored(string moves)
    {
        EnterWall(4);
        Flow.GoToDetailScene("Room1Wall4BoardDetail");
        Settle();

        // This takes Room1Wall4 off the stack and starts loading it. The second move comes before
        // a step has run, so the load is still pending.
        Flow.GoBack();
        switch (moves)
        {
            // If this were obeyed, the now empty stack would send the player to the first wall
            // instead of wall 4.
            case "back twice": Flow.GoBack(); break;
            case "back, then a hotspot": Flow.GoToDetailScene("Room1Wall4Cut1"); break;
            case "back, then the toolbox": Flow.GoToToolboxScene(); break;
            default: Flow.GoToMainMenu(playSound: true); break;
        }
        Settle();

        // Where the first move was going, and the position agrees with what shows.
        Assert.Equal("Room1Wall4", Showing);
        Assert.Equal(4, Saved().selectedScene!.sceneId);
        // An obeyed hotspot or toolbox move would have put a scene back on the stack, so its being
        // empty shows the move left no trace.
        Assert.Empty(Saved().detailSceneStack);
    }

    [Fact]
    public void Clearing_the_scene_position_saves_an_empty_one()
    {
        EnterWall(2);
        Flow.ClearScenePrefs();
        // Clearing stores a null selection, and the file itself remains readable.
        Assert.Null(Saved().selectedScene);
        Assert.Empty(Saved().detailSceneStack);
    }
}
