/*
 * Drives a running game through the sink wall and its close-ups and checks what a player would
 * meet: navigation, pickups, openable containers and texts. xUnit builds a new instance of the
 * class for each test case, so a case starts with its own game and Dispose ends it. A test enters
 * a scene by name, taps objects by path or by position, lets the game settle or steps it by hand,
 * and then reads the scene objects, the items and the log of errors. The flow and toolbox managers
 * are reached through static instances, so they mirror whichever game is running. Static tables
 * supply the rows, and some are shared by two tests.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.UI;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>The sink wall and its close-ups, played through the real game as a player would.</summary>
public sealed class SinkWallTests : IDisposable
{
    private const string Wall = "Room1Wall2";

    /// <summary>
    /// AllScenes puts the wall in front of this list, so a close-up added here is covered by the
    /// loading test without further change.
    /// </summary>
    private static readonly string[] CloseUps =
    [
        "Room1Wall2Cut1", "Room1Wall2Cut2", "Room1Wall2Cut3", "Room1Wall2BinDetail", "Room1Wall2SinkDetail",
        "Room1Wall2BookBlumumbo", "Room1Wall2Mirror", "Room1Wall2BookLamp",
    ];

    /// <summary>
    /// The order matters: the loading test compares visibility position by position with a list
    /// written in this same order.
    /// </summary>
    private static readonly string[] Controls = ["nav_menu", "nav_left", "nav_right", "nav_down", "nav_toolbox"];

    /// <summary>
    /// Not readonly, because the language test disposes this game and puts another in its place;
    /// Dispose then ends whichever one the field holds.
    /// </summary>
    private RealGame _game = new();

    public void Dispose() => _game.Dispose();

    private SceneObject? Find(string path) => _game.Runtime.FindByPath(path);

    /// <summary>
    /// A path that finds nothing counts as not shown, and so does an object already marked for
    /// destruction, even if it can still be found and is active. The pickup loop relies on this to
    /// stop at the right frame.
    /// </summary>
    private bool IsShown(string path) => Find(path) is { ActiveInHierarchy: true, IsDestroyPending: false };

    /// <summary>
    /// Settling afterwards lets a scene change or an opening finish before the caller asserts.
    /// Tests that must watch the frames in between call the host's Tap directly instead.
    /// </summary>
    private void Tap(string path)
    {
        _game.Host.Tap(path);
        _game.Settle();
    }

    /// <summary>
    /// Needs a running game whose toolbox manager exists; without one the call throws rather than
    /// returning false.
    /// </summary>
    private static bool InToolbox(int id) => ToolboxManager.instance!.GetToolboxItems().Any(i => i.id == id);

    // ----- Loading and navigation -----

    public static TheoryData<string> AllScenes() => new(CloseUps.Prepend(Wall));

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Each_scene_loads_with_its_controls_and_no_error(string scene)
    {
        _game.Enter(scene);
        Assert.Equal(scene, _game.Showing);
        // The extra frames give errors that arise after loading, while the scene is already
        // running, a chance to appear before the list is checked.
        _game.Host.Step(30);
        Assert.Empty(_game.Errors);
        // One set of controls, from the shared template: the art's own arrows are gone.
        Assert.Single(_game.Runtime.FindAll<NavigationController>());
        Assert.Equal("room_controls", _game.Runtime.FindFirst<NavigationController>()!.Object.Name);
        var wall = scene == Wall;
        // Gives true, true, true, false, true on the wall and false, false, false, true, true in a
        // close-up: the menu and side arrows belong to the wall, the down arrow to close-ups, and
        // the toolbox to both.
        Assert.Equal([wall, wall, wall, !wall, true], Controls.Select(c => IsShown("room_controls/" + c)));
    }

    public static TheoryData<string, string> Hotspots() => new()
    {
        { "hotspot_aquarium", "Room1Wall2Cut1" },
        { "hotspot_mushrooms", "Room1Wall2Cut2" },
        { "hotspot_windowsill", "Room1Wall2Cut3" },
        { "hotspot_bin", "Room1Wall2BinDetail" },
        { "hotspot_sink", "Room1Wall2SinkDetail" },
        { "hotspot_book_blumumbo", "Room1Wall2BookBlumumbo" },
        { "hotspot_book_lamp", "Room1Wall2BookLamp" },
        { "hotspot_mirror", "Room1Wall2Mirror" },
    };

    [Theory]
    [MemberData(nameof(Hotspots))]
    public void A_hotspot_leads_to_its_close_up_and_the_down_arrow_comes_back(string hotspot, string closeUp)
    {
        _game.Enter(Wall);
        Tap(hotspot);
        Assert.Equal(closeUp, _game.Showing);
        // The scene on display and the scene the flow manager has selected are separate pieces of
        // state, so both are checked after each move; a mismatch would leave later navigation
        // starting from the wrong place.
        Assert.Equal(closeUp, GameFlowManager.instance!.GetSelectedScene()!.sceneName);
        Tap("room_controls/nav_down");
        Assert.Equal(Wall, _game.Showing);
        Assert.Equal(Wall, GameFlowManager.instance.GetSelectedScene()!.sceneName);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("bookcase/book_blumumbo", "Room1Wall2BookBlumumbo")]
    [InlineData("bookcase/book_lamp", "Room1Wall2BookLamp")]
    [InlineData("bookcase/mushroom_pot", "Room1Wall2Cut2")]
    [InlineData("aquarium_stand", "Room1Wall2Cut1")]
    [InlineData("worm_tray", "Room1Wall2Cut3")]
    [InlineData("sink_unit", "Room1Wall2SinkDetail")]
    [InlineData("bin", "Room1Wall2BinDetail")]
    [InlineData("mirror_stand", "Room1Wall2Mirror")]
    public void A_tap_on_the_middle_of_a_drawn_thing_opens_its_close_up(string drawn, string closeUp)
    {
        // Where a player taps: the middle of the picture, not of the hotspot's numbers.
        _game.Enter(Wall);
        // The tap goes to a world position rather than to a named object, so whatever lies under
        // that point has to answer. Depth is set to zero and the centre's X and Y are kept.
        _game.Host.TapAt(_game.Host.Get<SpriteRenderer>(drawn).Bounds.Center with { Z = 0 });
        _game.Settle();
        Assert.Equal(closeUp, _game.Showing);
    }

    [Theory]
    [InlineData("nav_left", "Room1Wall1")]
    [InlineData("nav_right", "Room1Wall3")]
    public void The_side_arrows_turn_to_the_neighbouring_walls(string arrow, string wall)
    {
        _game.Enter(Wall);
        Tap("room_controls/" + arrow);
        Assert.Equal(wall, _game.Showing);
        Assert.Equal(wall, GameFlowManager.instance!.GetSelectedScene()!.sceneName);
    }

    [Fact]
    public void The_menu_button_leaves_for_the_main_menu_and_continuing_returns_to_this_wall()
    {
        _game.Enter(Wall);
        Tap("room_controls/nav_menu");
        Assert.Equal("MainMenu", _game.Showing);
        // Called directly rather than through a menu button. Starting from the menu has to resume
        // the scene that was left, not begin at some fixed first scene.
        GameFlowManager.instance!.StartGame();
        _game.Settle();
        Assert.Equal(Wall, _game.Showing);
    }

    // ----- Pickups -----

    /// <summary>Plain pickups: the scene, the pickup, its item, and the container to open first (or none).</summary>
    public static TheoryData<string, string, int, string?> Pickups() => new()
    {
        { "Room1Wall2Cut1", "vial_blue_pickup", 16, null },
        { "Room1Wall2Cut2", "mushroom_pickup", 12, null },
        { "Room1Wall2BookBlumumbo", "book_paper_piece", 91, null },
        { "Room1Wall2BinDetail", "plug_pickup", 23, "bin_lid" },
        { "Room1Wall2BinDetail", "filter_pickup", 64, "bin_lid" },
        { "Room1Wall2BinDetail", "bin_paper_piece", 90, "bin_lid" },
        { "Room1Wall2SinkDetail", "octopus_pickup", 34, "sink_cabinet_door" },
        { "Room1Wall2SinkDetail", "sink_paper_piece", 93, "sink_cabinet_door" },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_shrinks_away_into_the_toolbox_and_stays_gone(string scene, string pickup, int itemId, string? container)
    {
        _game.Enter(scene);
        if (container is not null)
        {
            // Checked before the container is touched, so a pickup that was visible all along
            // cannot pass as one revealed by the opening.
            Assert.False(IsShown(pickup));
            Tap(container);
        }
        Assert.True(IsShown(pickup));
        // The picture lying in the scene must be the one the item itself currently uses, so that
        // what is taken and what appears in the toolbox look the same.
        var sprite = _game.Host.Get<SpriteRenderer>(pickup).Sprite!.Name;
        Assert.Equal(_game.Item(itemId).GetActualSprite()!.Name, sprite);

        // The plain host tap is used here because the settling helper could run past the shrink
        // that the loop below has to observe.
        _game.Host.Tap(pickup);
        // Starting at the largest float means that a pickup which vanishes at once, with no frame
        // seen, fails the range check below instead of passing it.
        var smallest = float.MaxValue;
        // The scale is read before each step, while the pickup is still known to be shown. The
        // count of 30 frames ends the loop if the pickup never goes away.
        for (var i = 0; i < 30 && IsShown(pickup); i++)
        {
            smallest = MathF.Min(smallest, _game.Host.Find(pickup).LocalScale.X);
            _game.Host.Step();
        }
        // At least one visible frame must have had a horizontal scale of a half or less, which
        // tells a shrink from a sudden disappearance.
        Assert.InRange(smallest, 0f, 0.5f);
        _game.Host.StepSeconds(0.3);
        Assert.False(IsShown(pickup));
        Assert.True(_game.Item(itemId).hasBeenCollected);
        Assert.True(InToolbox(itemId));
        Assert.Empty(_game.Errors);

        // Coming back, it is not there again, and an open container stays open.
        _game.Enter(Wall);
        // Going to the wall and back makes the scene show its remembered state, so this covers the
        // item's collected flag and not just the object removed a moment ago.
        _game.Enter(scene);
        Assert.False(IsShown(pickup));
        if (container is not null) Assert.Contains("opened", _game.Host.Get<SpriteRenderer>(container).Sprite!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pill_stays_hidden_until_its_item_is_shown_and_then_can_be_taken()
    {
        _game.Enter("Room1Wall2Cut2");
        Assert.False(IsShown("pill_pickup"));

        // The faces reveal it by the item's flag.
        _game.Host.Get<SimpleCollectItemController>("pill_pickup").Show();
        // One frame is enough for the item's new visibility to reach the scene object; no settling
        // is needed.
        _game.Host.Step();
        Assert.True(IsShown("pill_pickup"));
        _game.Host.Tap("pill_pickup");
        // Longer than the shrink, so the item has reached the toolbox by the time it is looked
        // for.
        _game.Host.StepSeconds(0.4);
        Assert.True(InToolbox(29));
    }

    // ----- Openables -----

    /// <summary>The bin lid and the sink cabinet door: item, offset when open, what lies inside.</summary>
    public static TheoryData<string, string, int, float, float, string[]> Openables() => new()
    {
        { "Room1Wall2BinDetail", "bin_lid", 4, 0f, 1.8f, ["plug_pickup", "filter_pickup", "bin_paper_piece"] },
        { "Room1Wall2SinkDetail", "sink_cabinet_door", 5, -2.0f, 0f, ["octopus_pickup", "sink_paper_piece"] },
    };

    [Theory]
    [MemberData(nameof(Openables))]
    public void A_container_opens_and_closes_with_a_tap_showing_its_contents_only_while_open(string scene, string path, int itemId, float dx, float dy, string[] inside)
    {
        _game.Enter(scene);
        // Taken before the first tap: the opened position is measured from it, and the closed one
        // is compared with it again at the end.
        var closedAt = _game.Host.Find(path).Position;
        // This holds the renderer and not its picture, so reading its Sprite after each tap gives
        // the picture of that moment.
        var sprite = _game.Host.Get<SpriteRenderer>(path);
        Assert.EndsWith("_closed", sprite.Sprite!.Name, StringComparison.Ordinal);
        Assert.All(inside, p => Assert.False(IsShown(p)));

        Tap(path);
        Assert.EndsWith("_opened", sprite.Sprite!.Name, StringComparison.Ordinal);
        // The open state is also kept on the item, as variant 1, so the picture and the item must
        // change together.
        Assert.Equal(1, _game.Item(itemId).selectedVariant);
        var openedAt = _game.Host.Find(path).Position;
        // The offset is compared to three decimals because it comes from float addition. For the
        // cabinet door, a closed X of 3 would have to become 1 while Y stays the same.
        Assert.Equal(closedAt.X + dx, openedAt.X, 3);
        Assert.Equal(closedAt.Y + dy, openedAt.Y, 3);
        Assert.All(inside, p => Assert.True(IsShown(p)));

        Tap(path);
        Assert.EndsWith("_closed", sprite.Sprite!.Name, StringComparison.Ordinal);
        // Compared whole and without rounding to decimals: closing must restore the starting
        // position itself, so repeated opening and closing cannot make the object drift.
        Assert.Equal(closedAt, _game.Host.Find(path).Position);
        Assert.All(inside, p => Assert.False(IsShown(p)));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [MemberData(nameof(Openables))]
    public void An_open_container_covers_none_of_its_contents(string scene, string path, int itemId, float dx, float dy, string[] inside)
    {
        // The table is shared with the opening test, whose rows carry three values that are not
        // needed here; the discard marks them as deliberately unused.
        _ = (itemId, dx, dy);
        _game.Enter(scene);
        Tap(path);
        var door = _game.Host.Get<Engine.Physics.BoxCollider2D>(path);
        // Measured after the tap, because opening moves the object and its box moves with it.
        var doorBox = WorldBox(door);
        foreach (var p in inside)
        {
            var box = WorldBox(_game.Host.Get<Engine.Physics.BoxCollider2D>(p));
            // Two boxes overlap when their ranges cross on both axes. The comparisons are strict,
            // so touching edges are allowed: ranges 0 to 1 and 1 to 2 give 0 < 2 but not 1 < 1,
            // hence no overlap.
            var overlaps = box.Min.X < doorBox.Max.X && doorBox.Min.X < box.Max.X && box.Min.Y < doorBox.Max.Y && doorBox.Min.Y < box.Max.Y;
            Assert.False(overlaps, $"the open {path} covers {p}");
        }
        // And the open door or lid itself still answers a tap on its own shape.
        Assert.True(_game.Host.Get<SpriteRenderer>(path).Bounds.Contains2D(new Vector2(doorBox.Center.X, doorBox.Center.Y)));
    }

    /// <summary>
    /// The collider's offset and size are in its object's own space, so the flat box is built there
    /// and then carried into the world by the object's matrix. Only then can boxes of differently
    /// placed or scaled objects be compared.
    /// </summary>
    private static Bounds WorldBox(Engine.Physics.BoxCollider2D box) =>
        new Bounds(new Vector3(box.Offset, 0), new Vector3(box.Size, 0)).Transform(box.Object.LocalToWorld);

    // ----- Texts -----

    /// <summary>Every text of these scenes: the scene, its text field, the key, and the art it sits on.</summary>
    public static TheoryData<string, string, string, string> Texts() => new()
    {
        { "Room1Wall2BookBlumumbo", "recipe_page_text/title", "book_blumumbo_title", "recipe_book" },
        { "Room1Wall2BookBlumumbo", "recipe_page_text/text", "book_blumumbo_text", "recipe_book" },
        { "Room1Wall2BookLamp", "lamp_book_text/title", "book_lamp_title", "lamp_book" },
        { "Room1Wall2BookLamp", "lamp_book_text/text", "book_lamp_text", "lamp_book" },
        { "Room1Wall2Mirror", "mirror_ilvara_says/canvas/text", "clue_mirror", "mirror_ilvara_says" },
        { "Room1Wall2Cut3", "worm_rule_card/canvas/text", "clue_worm_rule", "worm_rule_card" },
    };

    /// <summary>
    /// Each code selects a localization file named after it, so a code added here needs such a file
    /// among the game data.
    /// </summary>
    public static TheoryData<string> Languages() => new("en", "cs", "de", "es", "fr", "ru", "zh");

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_shows_its_table_text_and_fits_its_box_in_each_language(string language)
    {
        // The game made with this test instance is ended before one in the wanted language starts.
        // Storing the new one in the field keeps the helpers and Dispose working on it.
        _game.Dispose();
        _game = new RealGame(language);
        // Each line is split at its first bar only, so a text may contain more bars, and lines
        // with no bar are dropped. The two characters \n become a real line break: k|a\nb|c gives
        // key k and the text a, a break, then b|c. A repeated key makes ToDictionary throw.
        var table = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", $"localization_{language}.csv"))
            .Select(l => l.Split('|', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Replace("\\n", "\n", StringComparison.Ordinal));
        // The rows come back as untyped arrays, hence the casts. The art column does not matter
        // for this test and is dropped.
        foreach (var (scene, path, key, _) in Texts().Select(r => ((string)r[0], (string)r[1], (string)r[2], (string)r[3])))
        {
            _game.Enter(scene);
            var field = _game.Host.Get<TextField>(path);
            Assert.True(field.IsActiveAndEnabled, path);
            // A key missing from the language's table throws here, so an untranslated text fails
            // the test too.
            Assert.Equal(table[key], field.Text);
            var box = field.RectTransform.Rect;
            var layout = field.Layout;
            Assert.True(layout.MissingGlyphs == 0, $"{language} {path}: {layout.MissingGlyphs} characters have no font");
            Assert.True(layout.Height <= box.Height, $"{language} {path}: {layout.Height:0} units of text in a box {box.Height:0} high");
            // Lines may exceed the box by half a unit, which absorbs rounding in the measured
            // widths: in a box 400 wide, 400.4 passes and 400.6 fails. The height above has no
            // such allowance.
            foreach (var line in layout.Lines)
                Assert.True(line.Width <= box.Width + 0.5f, $"{language} {path}: a line {line.Width:0} wide in a box {box.Width:0} wide");
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_sits_on_its_art_in_ink(string scene, string path, string key, string art)
    {
        _ = key;
        _game.Enter(scene);
        var field = _game.Host.Get<TextField>(path);
        var ink = field.Color;
        // The channels are floats from 0 to 1, so they are scaled to 255 and compared within half
        // a step of 43, 29 and 46. A red of 43/255, about 0.169, passes. Alpha has to be exactly
        // 1, so a text still fading in would fail.
        Assert.True(MathF.Abs(ink.r * 255 - 0x2B) < 0.5f && MathF.Abs(ink.g * 255 - 0x1D) < 0.5f && MathF.Abs(ink.b * 255 - 0x2E) < 0.5f && ink.a == 1f, $"{path} is not in ink: {ink}");
        // The font follows from the path: fields named title use the title font, while the others,
        // including the mirror and card texts, use the body font.
        Assert.Equal(path.EndsWith("title", StringComparison.Ordinal) ? "Title" : "Body", field.ShownFont.Name);

        var bounds = _game.Host.Get<SpriteRenderer>(art).Bounds;
        // Sprite bounds are in world units and the text rectangle in canvas units, so both corners
        // are converted first. The checks rely on the conversion keeping Min below Max on both
        // axes.
        var min = CanvasPoint(bounds.Min);
        var max = CanvasPoint(bounds.Max);
        var text = field.RectTransform.CanvasRect;
        Assert.True(text.X >= min.X && text.XMax <= max.X && text.Y >= min.Y && text.YMax <= max.Y, $"{path} {text} lies off its art ({min} to {max})");
        // A book's texts belong on its plain right page; the left page has the pictures.
        if (art.EndsWith("book", StringComparison.Ordinal)) Assert.True(text.X > CanvasPoint(bounds.Center).X, $"{path} reaches onto the left page");
        // Nothing the player taps lies under a text that would hide it.
        foreach (var control in new[] { "room_controls/nav_down", "room_controls/nav_toolbox" })
        {
            var c = _game.Host.Get<SpriteRenderer>(control).Bounds;
            var cMin = CanvasPoint(c.Min);
            var cMax = CanvasPoint(c.Max);
            // The same strict overlap test as for the containers, but in canvas units, so a text
            // may touch a control's edge without failing.
            Assert.False(cMin.X < text.XMax && text.X < cMax.X && cMin.Y < text.YMax && text.Y < cMax.Y, $"{path} lies over {control}");
        }
    }

    /// <summary>
    /// Goes by way of the screen, because a world point and the canvas have no direct relation: the
    /// host projects the point to the screen, and the UI maps that to canvas units.
    /// </summary>
    private Vector2 CanvasPoint(Vector3 world) => _game.Runtime.UI.ScreenToCanvas(_game.Host.ToScreen(world));

}
