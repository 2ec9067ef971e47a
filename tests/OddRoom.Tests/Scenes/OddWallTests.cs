/*
 * Plays the wall Room1Wall3, its three close-ups and the maze in a running RealGame and checks
 * which scene shows, which controls are active and where things lie. Tests enter a scene, act
 * through Tap, which settles the game, and then read Showing or the flow manager's selected scene.
 * xUnit builds a new instance for each test case, so each starts with its own game; the recipe
 * card test swaps that game for one in a given language. Hotspots and controls are compared in
 * world units, while the recipe card is converted to canvas units to be measured against its
 * texts.
 */
using System.Numerics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Scenes;

/// <summary>The odd wall (mouth, unicorn, rolling table), its close-ups and the maze, played through the real game.</summary>
public sealed class OddWallTests : IDisposable
{
    private const string Wall = "Room1Wall3";
    private const string Controls = "room_controls";
    private static readonly string[] Buttons = ["nav_menu", "nav_left", "nav_right", "nav_down", "nav_toolbox"];

    /// <summary>
    /// Not readonly, because the recipe card test replaces it; Dispose then ends whichever game is
    /// current.
    /// </summary>
    private RealGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A button missing from the scene and one that is present but inactive both count as not
    /// shown, since a null lookup never equals true.
    /// </summary>
    private bool Shown(string button) => _game.Runtime.FindByPath(ControlsPath(button))?.ActiveInHierarchy == true;

    /// <summary>
    /// In the maze the controls hang under the camera. The path depends on the scene showing at the
    /// moment of the call, so ask for it only after entering the scene.
    /// </summary>
    private string ControlsPath(string button) =>
        _game.Showing == "Maze" ? $"maze_camera/{Controls}/{button}" : $"{Controls}/{button}";

    private void Tap(string path)
    {
        _game.Host.Tap(path);
        _game.Settle();
    }

    /// <summary>
    /// The flag is true for a scene that should have a close-up's controls (down and toolbox)
    /// instead of a wall's.
    /// </summary>
    public static TheoryData<string, bool> Scenes => new()
    {
        { Wall, false },
        { "Room1Wall3Cut1", true },
        { "Room1Wall3Cut2", true },
        { "Room1Wall3TableDetail", true },
        { "Maze", true },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_loads_cleanly_with_the_controls_of_a_wall_or_a_close_up(string scene, bool closeUp)
    {
        // Every case goes through the wall first, and the wall's own case stops there instead of
        // entering it twice.
        _game.Enter(Wall);
        if (scene != Wall) _game.Enter(scene);

        Assert.Equal(scene, _game.Showing);
        Assert.Empty(_game.Errors);
        // Menu, left, right, down, toolbox.
        Assert.Equal(closeUp ? [false, false, false, true, true] : [true, true, true, false, true], Buttons.Select(Shown));
        Assert.Single(_game.Runtime.FindAll<NavigationController>());
        // The controls come from the shared template only: no hand-placed arrows or buttons are left.
        var navigation = _game.Runtime.FindAll<SpriteRenderer>(includeInactive: true).Where(r => r.Object.Name.StartsWith("nav_", StringComparison.Ordinal));
        // A sprite at the scene root has no parent, so its name compares as null and the check
        // fails instead of throwing.
        Assert.All(navigation, r => Assert.Equal(Controls, r.Object.Parent?.Name));
        // Inactive buttons are counted too, so all five must exist in every scene, whichever of
        // them are shown.
        Assert.Equal(Buttons.Length, navigation.Count());
    }

    public static TheoryData<string, string> Hotspots => new()
    {
        { "hotspot_mouth", "Room1Wall3Cut1" },
        { "hotspot_unicorn", "Room1Wall3Cut2" },
        { "hotspot_table", "Room1Wall3TableDetail" },
    };

    [Theory]
    [MemberData(nameof(Hotspots))]
    public void A_hotspot_opens_its_close_up_and_the_down_arrow_returns_to_the_wall(string hotspot, string closeUp)
    {
        _game.Enter(Wall);

        Tap(hotspot);
        Assert.Equal(closeUp, _game.Showing);
        // The flow manager's selection must agree with the scene on screen, not just the scene
        // itself.
        Assert.Equal(closeUp, GameFlowManager.instance!.GetSelectedScene()!.sceneName);

        Tap($"{Controls}/nav_down");
        Assert.Equal(Wall, _game.Showing);
        Assert.Equal(3, GameFlowManager.instance.GetSelectedScene()!.sceneId);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Each_hotspot_lies_over_its_drawing_and_clear_of_the_controls()
    {
        _game.Enter(Wall);
        var drawings = new Dictionary<string, string>
        {
            ["hotspot_mouth"] = "wall_mouth",
            ["hotspot_unicorn"] = "wall_unicorn_painting",
            ["hotspot_table"] = "wall_rolling_table",
        };
        // Only the buttons shown on a wall take part; the inactive down arrow reserves no space.
        var controls = Buttons.Where(Shown).Select(b => Box(ControlsPath(b))).ToList();
        foreach (var (hotspot, drawing) in drawings)
        {
            var area = Box(hotspot);
            var art = _game.Host.Get<SpriteRenderer>(drawing).Bounds;
            // Only the centre of the hotspot has to lie on the drawing, so its edges may reach
            // past the picture. The controls are checked against its whole box.
            Assert.True(art.Contains2D(new Vector2(area.Center.X, area.Center.Y)), $"{hotspot} is not over {drawing}");
            Assert.All(controls, c => Assert.False(Overlap(area, c), $"{hotspot} runs under a control"));
        }
    }

    [Fact]
    public void The_arrows_go_round_the_walls_from_the_odd_wall()
    {
        _game.Enter(Wall);
        Tap($"{Controls}/nav_left");
        Assert.Equal("Room1Wall2", _game.Showing);

        // Entering the wall again puts the start back at wall 3; without it the right arrow would
        // be tried from wall 2.
        _game.Enter(Wall);
        Tap($"{Controls}/nav_right");
        Assert.Equal("Room1Wall4", _game.Showing);
        Assert.Equal(4, GameFlowManager.instance!.GetSelectedScene()!.sceneId);
    }

    [Fact]
    public void The_maze_keeps_its_wide_view_and_its_down_arrow_leads_back()
    {
        // The maze is entered from wall 4 because that is where its down arrow is expected to lead
        // at the end.
        _game.Enter("Room1Wall4");
        _game.Enter("Maze");

        var camera = _game.Host.Find("maze_camera");
        Assert.Equal(7f, camera.GetComponent<Camera>()!.OrthographicSize);
        // The view is 7 / 5 = 1.4 times as large as a wall's, so the controls are scaled by the
        // same factor on each axis.
        Assert.Equal(new Vector3(1.4f), _game.Host.Find($"maze_camera/{Controls}").LocalScale);
        // The controls sit where they sit on a wall seen through a size-5 camera: scaled with the view.
        var down = _game.Host.ToScreen(_game.Host.Find($"maze_camera/{Controls}/nav_down").Position);
        Assert.Equal(_game.Runtime.Screen.Width / 2f, down.X, 1f);
        // The arrow must lie in the last tenth of the screen's height: on a 1000 pixel screen,
        // between 900 and 1000.
        Assert.InRange(down.Y, _game.Runtime.Screen.Height * 0.9f, _game.Runtime.Screen.Height);

        Tap($"maze_camera/{Controls}/nav_down");
        Assert.Equal("Room1Wall4", _game.Showing);
        Assert.Empty(_game.Errors);
    }

    public static TheoryData<string> Languages => new() { "en", "cs", "de", "fr", "es", "ru", "zh" };

    // The card's rows, top to bottom: each step's text and the height of its picture on the card
    // (card pixels from the card's top; the card is 780 px tall, its rows 96 px apart).
    private static readonly (string Name, string Key, float PictureY)[] RecipeRows =
    [
        ("step_papers", "clue_roll_recipe_papers", 208),
        ("step_tobacco", "clue_roll_recipe_tobacco", 304),
        ("step_plant", "clue_roll_recipe_plant", 400),
        ("step_glitter", "clue_roll_recipe_glitter", 496),
        ("step_filter", "clue_roll_recipe_filter", 592),
        ("step_roll", "clue_roll_recipe_roll", 688),
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_recipe_card_shows_its_title_and_each_step_beside_its_picture_within_the_card_in_every_language(string language)
    {
        // The field initialiser has already started a game, so it is ended before the one in the
        // wanted language starts.
        _game.Dispose();
        _game = new RealGame(language);
        _game.Enter(Wall);
        _game.Enter("Room1Wall3TableDetail");

        var card = CanvasBox(_game.Host.Get<SpriteRenderer>("roll_recipe_card").Bounds);
        // The title joins the text and fit checks only; the row checks further down use the six
        // steps alone.
        var texts = RecipeRows.Select(r => (r.Name, r.Key)).Prepend(("title", "clue_roll_recipe_title"));
        foreach (var (name, key) in texts)
        {
            var path = "roll_recipe_card/recipe_text/" + name;
            var field = _game.Host.Get<TextField>(path);
            var expected = LocalizationManager.GetInstance().GetLocalizedValue(key);
            // Checked first, because a missing text and an empty field could otherwise pass as
            // equal.
            Assert.False(string.IsNullOrEmpty(expected), $"{key} has no {language} text");
            // The table writes a line break as a backslash and an n, while the field holds a real
            // one.
            Assert.Equal(expected!.Replace("\\n", "\n", StringComparison.Ordinal), field.Text);

            var area = _game.Host.Get<RectTransform>(path).CanvasRect;
            Assert.True(Inside(area, card), $"{name} leaves the card");
            var layout = field.Layout;
            Assert.Equal(0, layout.MissingGlyphs);
            Assert.True(layout.Height <= area.Height, $"{language} {name} is {layout.Height} tall in {area.Height}");
            Assert.True(layout.Width <= area.Width, $"{language} {name} is {layout.Width} wide in {area.Width}");
            // No word is cut in two by the wrap (Chinese wraps between characters anyway).
            if (language != "zh")
            {
                // Each word is measured on its own, unwrapped: if the widest fits the area, the
                // wrap has no need to split any.
                var widest = field.Text!.Split([' ', '\n']).Max(w => TextLayout.MeasureWidth(w, field.ShownFont, field.FontSize));
                Assert.True(widest <= area.Width, $"{language} {name} has a word {widest} wide in {area.Width}");
            }
        }

        // Each step stands in its picture's row, right of the picture, the rows apart from each other.
        var scale = card.Height / 780f;
        var areas = RecipeRows.Select(r => _game.Host.Get<RectTransform>("roll_recipe_card/recipe_text/" + r.Name).CanvasRect).ToList();
        for (var i = 0; i < RecipeRows.Length; i++)
        {
            // Canvas heights grow upwards, so the picture's distance is taken from the card's top
            // edge. On a card 390 units tall the scale is 0.5, and the first picture lies 104
            // units below the top.
            var pictureY = card.YMax - RecipeRows[i].PictureY * scale;
            Assert.InRange(pictureY, areas[i].Y, areas[i].YMax);
            Assert.True(areas[i].X >= card.X + 214 * scale, $"{RecipeRows[i].Name} runs over its picture");
            // A row's top may touch the bottom of the row above but not pass it. The first row has
            // none above it.
            if (i > 0) Assert.True(areas[i].YMax <= areas[i - 1].Y, $"{RecipeRows[i].Name} runs into the row above");
        }
    }

    // ----- Geometry -----

    private Bounds Box(string path) => _game.Host.Get<Engine.Physics.Collider>(path).Bounds;

    /// <summary>
    /// Compares X and Y only, and strictly: boxes spanning 0 to 1 and 1 to 2 touch without
    /// overlapping.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private Engine.Mathematics.Rect CanvasBox(Bounds world)
    {
        var a = _game.Runtime.UI.ScreenToCanvas(_game.Host.ToScreen(world.Min));
        var b = _game.Runtime.UI.ScreenToCanvas(_game.Host.ToScreen(world.Max));
        // The corners are sorted again per axis, because the way through screen space can turn an
        // axis round and swap lowest with highest.
        return Engine.Mathematics.Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The edges count as inside, so a text flush with the card's border passes.
    /// </summary>
    private static bool Inside(Engine.Mathematics.Rect inner, Engine.Mathematics.Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
}
