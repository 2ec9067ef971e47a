/*
 * Starts the real game headless and checks that its scenes and templates load and run without
 * errors, that scene names in the constants exist, and that the renderer is given what it needs
 * ahead of time. xUnit builds a new instance of the class for each test case, so each one gets its
 * own game, already on its first scene, and Dispose ends it. Tests then load or step through the
 * host and read the errors that the game has gathered.
 */
using OddRoom.Engine.Rendering;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Content;

/// <summary>Every scene and template the game ships loads, and runs a few frames, without an error.</summary>
public sealed class SceneLoadTests : IDisposable
{
    private readonly RealGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each scene file becomes a test case of its own, so a newly added scene is covered without
    /// touching the code.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_shipped_scene_loads_and_runs_cleanly(string scene)
    {
        _game.Host.LoadScene(scene);
        // Loading alone would miss errors raised by the components' first updates, so a few frames
        // are run before the errors are read.
        _game.Host.Step(5);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Every_scene_the_game_names_exists()
    {
        // IsLiteral keeps the constants only, whose values can be read without an instance. The
        // cast expects each SCENE_ constant to be a string.
        var names = typeof(Constants).GetFields()
            .Where(f => f.IsLiteral && f.Name.StartsWith("SCENE_", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            // SCENE_PREFS and its key name the file the scene position is saved in, not a scene.
            .Where(name => !Path.HasExtension(name));
        foreach (var name in names) Assert.True(_game.Runtime.Scenes.Catalogue.Contains(name), $"no scene {name}");
    }

    [Fact]
    public void The_first_scene_draws_only_from_its_page_list_and_that_list_is_small()
    {
        // The first frame then decodes a few small pages; see Sprites/first-page.txt and pages.txt.
        Assert.Equal(GameSetup.FirstScene, _game.Showing);
        var roots = _game.Runtime.SceneRoots;
        // Hidden objects count too, since they may be shown later in the same scene; OfType then
        // drops renderers and images that have no sprite.
        var drawn = roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)).Select(r => r.Sprite)
            .Concat(roots.SelectMany(r => r.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true)).Select(i => i.Sprite))
            .OfType<Sprite>()
            .ToList();
        // Without this floor, an empty list would let the page check below pass without checking
        // anything.
        Assert.True(drawn.Count >= 3, "the splash draws its background, logo and veil");
        var bundle = _game.Runtime.Sprites;
        var pages = bundle.ScenePages(GameSetup.FirstScene);
        Assert.NotNull(pages);
        Assert.All(drawn, s => Assert.True(pages.Contains(s.Page), $"{s.Name} is on page {s.Page}, not in the splash's list"));
        // Four bytes per pixel, summed as long so that large pages cannot overflow an int. The
        // limit is 16 MiB, which a single page of 2048 by 2048 would just fill.
        var bytes = pages.Sum(p => (long)bundle.PageSizes[p].Width * bundle.PageSizes[p].Height * 4);
        Assert.True(bytes <= 16L << 20, $"the splash's pages take {bytes >> 20} MiB");
        // Its own picture and the logo come first, on page 0.
        Assert.Equal(0, bundle.Get("splash_background")!.Page);
    }

    [Theory]
    [InlineData("Room1Wall1", "Room1Wall4,Room1Wall2", "Room1Wall1Cut1,Room1Wall1Cut2,Room1Wall1Cut3,Room1Wall1Cut4,Room1Wall1PaperDetail,Toolbox,MainMenu")]
    [InlineData("Room1Wall4", "Room1Wall3,Room1Wall1", "Room1Wall4Cut1,Maze,Room1Wall4ChestDetail,Toolbox,MainMenu")]
    [InlineData("Room1Wall2Mirror", "Room1Wall2", "Outro1,Toolbox,MainMenu")]
    [InlineData("Room1Wall1Cut1", "Room1Wall1", "Toolbox,MainMenu")]
    public void After_a_room_scene_loads_the_renderer_hears_the_scenes_one_move_away_the_walls_first(string scene, string first, string also)
    {
        // Into a close-up from its wall, as a player comes, so the way back is the wall.
        if (scene.Contains("Cut", StringComparison.Ordinal) || scene.EndsWith("Mirror", StringComparison.Ordinal))
        {
            _game.Host.LoadScene(first);
            // Records the wall as the place to return to; loading the close-up alone would leave
            // no way back for the list to lead with.
            OddRoom.Flow.GameFlowManager.instance!.AddSceneDetail(new(1, first));
        }
        _game.Host.LoadScene(scene);

        var next = _game.Runtime.Scenes.NextScenes;
        // Only the head of the list is compared in order. Further scenes are allowed, as long as
        // the current one is absent and none is repeated.
        Assert.Equal(first.Split(','), next.Take(first.Split(',').Length));
        Assert.All(also.Split(','), s => Assert.Contains(s, next));
        Assert.DoesNotContain(scene, next);
        Assert.Equal(next.Distinct().Count(), next.Count);
    }

    [Fact]
    public void Every_shipped_template_instantiates_and_runs_cleanly()
    {
        _game.Host.LoadScene("Demo");
        // Managers are left out because the game already has its single instances of them; the
        // splash test covers their start. The other templates are all placed in one scene and run
        // together.
        foreach (var name in _game.Runtime.Templates.Names.Where(n => !n.EndsWith("Manager", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            _game.Runtime.Instantiate(_game.Runtime.Templates.Get(name));
        _game.Host.Step(5);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_splash_starts_every_manager_and_moves_on_to_the_menu()
    {
        // Nothing is loaded here, since the game starts on the splash by itself. The managers are
        // checked before any time passes, then the splash is left to run out on its own.
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(OddRoom.Interaction.AudioManager.instance);
        Assert.NotNull(OddRoom.Interaction.EffectsManager.instance);
        _game.Host.StepSeconds(3.2);
        _game.Settle();
        Assert.Equal("MainMenu", _game.Showing);
        Assert.Empty(_game.Errors);
    }
}
