/*
 * Plays the kitchen wall and its close-ups in a real game with no window: scenes are entered,
 * things are tapped by path, frames are stepped, and the scene, sprites, colliders and toolbox are
 * read back. Tap runs a single frame and suits things that react in place, while TapAndSettle
 * waits for a scene change. Each test case has a game of its own, so the toolbox and the doors
 * start fresh. The two layout helpers check that an open door takes no taps meant for the things
 * inside it.
 */
using System.Numerics;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>The kitchen wall and its close-ups, played through the real game as a player taps them.</summary>
public sealed class KitchenWallTests : IDisposable
{
    private const string Wall = "Room1Wall1";
    private const string Cupboard = "Room1Wall1Cut4";
    private const string Oven = "Room1Wall1Cut2";
    private const int BrassKey = 25;

    private readonly RealGame _game = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    public static TheoryData<string> KitchenScenes() =>
        [Wall, "Room1Wall1Cut1", Oven, "Room1Wall1Cut3", Cupboard, "Room1Wall1PaperDetail"];

    [Theory]
    [MemberData(nameof(KitchenScenes))]
    public void Each_scene_loads_cleanly_with_the_controls_of_a_wall_or_a_close_up(string scene)
    {
        _game.Enter(scene);

        Assert.Equal(scene, _game.Showing);
        Assert.Empty(_game.Errors);
        var wall = scene == Wall;
        string[] buttons = ["nav_menu", "nav_left", "nav_right", "nav_down", "nav_toolbox"];
        // Compared by position with the names above: menu, left and right belong to the wall, down
        // belongs to a close-up, and the toolbox is on both.
        Assert.Equal([wall, wall, wall, !wall, true], buttons.Select(b => Host.Find("room_controls/" + b).ActiveInHierarchy));
        Assert.NotNull(_game.Runtime.FindWithTag(GameFlowManager.TransitionTag));
    }

    [Theory]
    [InlineData("hotspot_cooker", "Room1Wall1Cut1", 11)]
    [InlineData("hotspot_oven", "Room1Wall1Cut2", 12)]
    [InlineData("hotspot_flower_shelf", "Room1Wall1Cut3", 13)]
    [InlineData("hotspot_cupboard", "Room1Wall1Cut4", 14)]
    [InlineData("hotspot_wall_paper", "Room1Wall1PaperDetail", 15)]
    public void A_hotspot_opens_its_close_up_and_the_down_arrow_comes_back(string hotspot, string closeUp, int sceneId)
    {
        _game.Enter(Wall);

        TapAndSettle(hotspot);
        Assert.Equal(closeUp, _game.Showing);
        // The id is checked as well as the name, because the flow manager's selected scene has to
        // follow the one on screen.
        Assert.Equal(sceneId, GameFlowManager.instance!.GetSelectedScene()!.sceneId);

        TapAndSettle("room_controls/nav_down");
        Assert.Equal(Wall, _game.Showing);
        Assert.Equal(1, GameFlowManager.instance.GetSelectedScene()!.sceneId);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("nav_right", "Room1Wall2")]
    [InlineData("nav_left", "Room1Wall4")]
    public void The_side_arrows_turn_to_the_neighbouring_walls(string arrow, string neighbour)
    {
        _game.Enter(Wall);

        TapAndSettle("room_controls/" + arrow);

        Assert.Equal(neighbour, _game.Showing);
    }

    [Theory]
    [InlineData(Cupboard, "cupboard_door", -2.4f, 0f, new[] { "pot_pickup", "glass_pickup", "mustard_pickup" })]
    [InlineData(Oven, "oven_door", 0f, -2.6f, new[] { "charcoal_pickup" })]
    public void A_door_opens_and_closes_with_a_tap_and_shows_its_things_only_while_open(string scene, string door, float dx, float dy, string[] inside)
    {
        _game.Enter(scene);
        var obj = Host.Find(door);
        // Vector3 is a value type, so this keeps the shut position while the door moves.
        var shut = obj.Position;
        Assert.Contains("closed", SpriteOf(door));
        Assert.All(inside, p => Assert.False(Host.Find(p).ActiveSelf, p));

        Tap(door);
        Assert.Contains("opened", SpriteOf(door));
        // Opening moves the door object as well as changing its sprite, and the offset is exact:
        // the cupboard door goes 2.4 to the left, the oven door 2.6 down.
        Assert.Equal(shut + new Vector3(dx, dy, 0), obj.Position);
        // The open door must leave every inner thing free to tap over all of it.
        Assert.All(inside, AssertTappableAllOver);
        AssertColliderWithinPicture(door);

        Tap(door);
        Assert.Contains("closed", SpriteOf(door));
        // Shutting must bring back the very same position, or the door would drift a little with
        // each use.
        Assert.Equal(shut, obj.Position);
        Assert.All(inside, p => Assert.False(Host.Find(p).ActiveSelf, p));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_locked_drawer_refuses_an_empty_hand_and_a_wrong_item_and_opens_with_the_brass_key()
    {
        _game.Enter(Cupboard);
        var drawer = Host.Find("kitchen_drawer");
        var shut = drawer.Position;

        Tap("kitchen_drawer");
        // Longer than the 1.1 seconds in which the key opens the drawer further down, so an
        // opening that came late would be seen here.
        Host.StepSeconds(1.2);
        Assert.Contains("closed", SpriteOf("kitchen_drawer"));

        // Item 10 is the pot from the cupboard, a real item that does not fit this lock. A refusal
        // must leave it both in the toolbox and selected.
        _game.Select(10);
        Tap("kitchen_drawer");
        Host.StepSeconds(1.2);
        Assert.Contains("closed", SpriteOf("kitchen_drawer"));
        Assert.Equal(10, ToolboxManager.instance!.GetSelectedGameItem()?.id);
        Assert.Contains(Toolbox(), i => i == 10);

        _game.Select(BrassKey);
        Tap("kitchen_drawer");
        // The key is spent at once, while the drawer still looks closed; the opening follows
        // within the next 1.1 seconds.
        Assert.DoesNotContain(Toolbox(), i => i == BrassKey);
        Assert.Null(ToolboxManager.instance.GetSelectedGameItem());
        Assert.Contains("closed", SpriteOf("kitchen_drawer"));
        Host.StepSeconds(1.1);
        Assert.Contains("opened", SpriteOf("kitchen_drawer"));
        Assert.Equal(shut + new Vector3(0, -0.9f, 0), drawer.Position);
        Assert.All(["matches_pickup", "star_dust_pickup"], AssertTappableAllOver);
        AssertColliderWithinPicture("kitchen_drawer");

        // Unlocked for good: it closes and opens again with no key.
        Tap("kitchen_drawer");
        Assert.Contains("closed", SpriteOf("kitchen_drawer"));
        Assert.False(Host.Find("matches_pickup").ActiveSelf);
        Tap("kitchen_drawer");
        Assert.Contains("opened", SpriteOf("kitchen_drawer"));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(Cupboard, "cupboard_door", "pot_pickup", 10)]
    [InlineData(Cupboard, "cupboard_door", "glass_pickup", 11)]
    [InlineData(Cupboard, "cupboard_door", "mustard_pickup", 22)]
    [InlineData(Cupboard, "kitchen_drawer", "matches_pickup", 38)]
    [InlineData(Cupboard, "kitchen_drawer", "star_dust_pickup", 13)]
    [InlineData(Oven, "oven_door", "charcoal_pickup", 49)]
    public void A_thing_inside_shrinks_away_when_tapped_and_lands_in_the_toolbox(string scene, string container, string pickup, int itemId)
    {
        _game.Enter(scene);
        // The drawer's item is not active until it is unlocked, so it needs the key and a wait.
        // The two doors open on a plain tap.
        if (!_game.Item(Host.Get<OpenableItemController>(container).gameItemId).isActive)
        {
            _game.Select(BrassKey);
            Tap(container);
            Host.StepSeconds(1.1);
        }
        else
        {
            Tap(container);
        }
        var obj = Host.Find(pickup);
        // Read before the tap, because the shrinking changes this very scale.
        var size = obj.LocalScale.X;

        Tap(pickup);
        Host.StepSeconds(0.15);
        Assert.InRange(obj.LocalScale.X, 0, 0.9f * size);
        // Halfway through the shrinking the item is not in the toolbox yet. It arrives by the time
        // the object is destroyed, at most about 0.35 seconds after the tap.
        Assert.DoesNotContain(Toolbox(), i => i == itemId);

        Host.StepSeconds(0.2);
        // The object was looked up before the tap, so it can still be asked about its end.
        Assert.True(obj.IsDestroyed);
        Assert.Contains(Toolbox(), i => i == itemId);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_cupboard_stays_open_and_the_taken_pot_stays_gone_after_leaving()
    {
        _game.Enter(Wall);
        TapAndSettle("hotspot_cupboard");
        Tap("cupboard_door");
        Tap("pot_pickup");
        // Lets the pot finish shrinking and reach the toolbox before the scene is left.
        Host.StepSeconds(0.4);

        TapAndSettle("room_controls/nav_down");
        TapAndSettle("hotspot_cupboard");

        Assert.Equal(Cupboard, _game.Showing);
        Assert.Contains("opened", SpriteOf("cupboard_door"));
        // The scene has been loaded anew, so the pot's object exists again and has to be switched
        // off because the item was taken.
        Assert.False(Host.Find("pot_pickup").ActiveSelf);
        Assert.All(["glass_pickup", "mustard_pickup"], AssertTappableAllOver);
        Assert.Equal([10], Toolbox());
    }

    private string SpriteOf(string path) => Host.Get<SpriteRenderer>(path).Sprite!.Name;

    private List<int> Toolbox() => ToolboxManager.instance!.GetToolboxItems().Select(i => i.id).ToList();

    /// <summary>
    /// An open door answers only taps on its own picture: its collider stays inside the sprite's
    /// canvas, so a tap beside it (on the shelf, on the wall) does not shut it.
    /// </summary>
    private void AssertColliderWithinPicture(string path)
    {
        // Both bounds are in the same space, so the sides compare directly. The slack allows for
        // rounding in the float sums.
        var picture = Host.Get<SpriteRenderer>(path).Bounds;
        var area = Host.Get<BoxCollider2D>(path).Bounds;
        const float slack = 0.01f;
        Assert.True(area.Min.X >= picture.Min.X - slack && area.Min.Y >= picture.Min.Y - slack
            && area.Max.X <= picture.Max.X + slack && area.Max.Y <= picture.Max.Y + slack,
            $"{path}: collider {area.Min}..{area.Max} reaches beyond its picture {picture.Min}..{picture.Max}");
    }

    /// <summary>The thing shows, and a tap anywhere on its collider (a 5 by 5 grid of points) reaches it first.</summary>
    private void AssertTappableAllOver(string path)
    {
        // A hidden thing fails here with its own message, before any point is tried.
        var obj = Host.Find(path);
        Assert.True(obj.ActiveInHierarchy, $"{path} is hidden");
        var collider = Host.Get<BoxCollider2D>(path);
        var b = collider.Bounds;
        for (var i = 0; i < 5; i++)
        for (var j = 0; j < 5; j++)
        {
            // The steps run from 0.05 to 0.05 + 0.225 * 4 = 0.95 of each side, which keeps the
            // points just inside the edges.
            var point = new Vector2(b.Min.X + b.Size.X * (0.05f + 0.225f * i), b.Min.Y + b.Size.Y * (0.05f + 0.225f * j));
            // Asks the game's own pointer which collider a tap there would reach. The thing's own
            // collider must be the answer, so another one lying over it fails the test and is
            // named in the message.
            var hit = _game.Runtime.Pointer.ColliderAt(point);
            Assert.True(hit == collider, $"{path}: a tap at {point} reaches {hit?.Object.Path ?? "nothing"}");
        }
    }

    /// <summary>Taps and lets the reaction run a frame.</summary>
    private void Tap(string path)
    {
        Host.Tap(path);
        Host.Step();
    }

    /// <summary>Taps something that changes the scene and waits for the new one.</summary>
    private void TapAndSettle(string path)
    {
        Host.Tap(path);
        _game.Settle();
    }
}
