/*
 * Plays the real scenes through RealGame and RoomPlay and checks what RevealController outlines
 * against expectations that do not come from the controller. These are a grid scan of pointer
 * hits, a hand-written table of places and items, and real taps on whatever the reveal left out.
 * Each test enters a scene, lets it settle, changes the input, steps the host and only then reads
 * the result, because the fade and the outline sprites need frames to appear or go. Scan and
 * reveal are both turned into ordinally sorted sets of paths, so one equality catches missing and
 * surplus outlines alike.
 */
using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Rendering;
using OddRoom.Help;
using OddRoom.State;
using OddRoom.Tests.Design;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Help;

/// <summary>The hotspot reveal in the real scenes: what it outlines, how, and only where an item in hand would be used.</summary>
public sealed class RevealTests
{
    /// <summary>
    /// The maze is left out because the reveal shows nothing there; it has a test of its own.
    /// </summary>
    private static readonly string[] RoomScenes =
        DesignFiles.Model.Walls.Concat(DesignFiles.Model.DetailScenes.Values).Where(s => s != "Maze").ToArray();

    public static TheoryData<string> Scenes() => new(RoomScenes);

    /// <summary>
    /// Looked up again on each call. Without a controller in the scene the result is null despite
    /// the !, and the caller fails on first use.
    /// </summary>
    private static RevealController Reveal(RealGame game) => game.Runtime.FindFirst<RevealController>()!;

    /// <summary>
    /// What a tap can reach, found the way the hand cursor finds it: the topmost collider at
    /// points all over the screen, kept where its object answers a tap; the controls left out.
    /// </summary>
    internal static SortedSet<string> TappableByScan(RealGame game)
    {
        // Neighbouring grid points mostly hit the same object, so a set keeps each path once.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var camera = Camera.Main(game.Runtime)!;
        var (min, max) = RevealTargets.ViewOf(camera);
        // The grid starts 0.02 inside the view's edge and moves 0.05 at a time, so a collider must
        // be about that wide and high to be sure of being hit. Shrinking tappable things below
        // that size can make the scan miss them and the comparison fail.
        for (var x = min.X + 0.02f; x < max.X; x += 0.05f)
        for (var y = min.Y + 0.02f; y < max.Y; y += 0.05f)
        {
            // Only the topmost collider counts, so a thing partly covered by another is found just
            // where it shows, and a fully covered one not at all.
            if (game.Runtime.Pointer.ColliderAt(new Vector2(x, y)) is not { } collider) continue;
            var obj = collider.Object;
            // The on-screen controls answer taps too, but the reveal is not expected to outline
            // them, so their whole branch is dropped by its path.
            if (!PointerRouter.IsTappable(obj) || obj.Path.StartsWith("room_controls", StringComparison.Ordinal)) continue;
            found.Add(obj.Path);
        }
        return found;
    }

    private static SortedSet<string> OutlinedNow(RealGame game) =>
        new(Reveal(game).Outlined.Select(o => o.Path), StringComparer.Ordinal);

    /// <summary>The outline drawn for a thing this frame: a sprite of its reveal child, with the outline material.</summary>
    private static List<SpriteDraw> GlowDraws(RealGame game, SceneObject target) =>
        game.Host.Renderer.LastFrame!.Sprites.Where(d => d.Source.Object.Name == "reveal_outline" && d.Source.Object.Parent == target).ToList();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Holding_space_outlines_exactly_what_a_tap_can_reach_and_letting_go_fades_it_away(string scene)
    {
        using var game = new RealGame();
        game.Enter(scene);
        game.Host.StepSeconds(1);
        // Scanned before space goes down, so nothing the reveal adds to the scene can influence
        // the expectation.
        var expected = TappableByScan(game);
        // The lamp book is only read; every other scene has something to tap.
        if (scene != "Room1Wall2BookLamp") Assert.NotEmpty(expected);

        game.Host.Input.HoldKey(Key.Space);
        // Half a second has to be enough for the fade-in, since the alpha is then compared with
        // exactly 1.
        game.Host.StepSeconds(0.5);
        var reveal = Reveal(game);
        Assert.Equal(expected, OutlinedNow(game));
        Assert.Equal(1f, reveal.Alpha);
        foreach (var target in reveal.Outlined)
        {
            // Being listed in Outlined is not enough: the last rendered frame must hold at least
            // one sprite from the reveal child of this very target.
            var draws = GlowDraws(game, target);
            Assert.True(draws.Count > 0, $"{scene}: {target.Path} is outlined but nothing is drawn for it");
            Assert.All(draws, d =>
            {
                Assert.Equal(ShaderKind.Outline, d.Material.Shader);
                Assert.True(d.Material.GetFloat(Material.ThicknessName) > 0, $"{target.Path}: an outline of no width");
                Assert.True(d.Color.a > 0.99f, $"{target.Path}: the outline is not faded in");
            });
        }

        game.Host.Input.ReleaseKey(Key.Space);
        game.Host.Step();
        // One frame after the release the alpha must lie strictly between the ends: 1 would mean
        // that the fade has not begun, 0 that the outline was cut off.
        Assert.InRange(reveal.Alpha, 0.01f, 0.99f);
        game.Host.StepSeconds(0.5);
        Assert.False(reveal.IsShowing);
        // One further frame after the reveal has gone, so that removed outline objects are out of
        // the scene and the last frame was drawn without them.
        game.Host.Step();
        Assert.DoesNotContain(game.Runtime.FindAll<OddRoom.Interaction.OutlineController>(), o => o.Object.Name == "reveal_outline");
        Assert.DoesNotContain(game.Host.Renderer.LastFrame!.Sprites, d => d.Source.Object.Name == "reveal_outline");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Half_way_through_the_room_the_reveal_still_outlines_exactly_what_a_tap_can_reach()
    {
        using var game = new RealGame();
        game.Enter("Room1Wall1");
        // Takes the items as they stand after the walkthrough step that turns the chest topic from
        // not done to done, so the scenes are checked with some things already opened, used or
        // taken.
        HintPanelTests.Seed(game, WalkedRoom.RightAfterFinishing("chest"));
        // One game visits the scenes in turn with the same items, so an outline left over from one
        // scene would also show up as a surplus in the next.
        foreach (var scene in RoomScenes)
        {
            game.Enter(scene);
            game.Host.StepSeconds(1);
            var expected = TappableByScan(game);
            game.Host.Input.HoldKey(Key.Space);
            game.Host.StepSeconds(0.3);
            Assert.Equal(expected, OutlinedNow(game));
            game.Host.Input.ReleaseKey(Key.Space);
            // The reveal gets time to fade before the next scene is entered and scanned.
            game.Host.StepSeconds(0.5);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_eye_shows_the_reveal_while_held_and_a_moment_after_and_nothing_is_saved_meanwhile()
    {
        using var game = new RealGame();
        game.Enter("Room1Wall2");
        game.Host.StepSeconds(1);
        var reveal = Reveal(game);
        // Pressed and not released, so the eye counts as held until Release below.
        game.Host.PressAt(game.OnSprite("room_controls/reveal/icon"));
        game.Host.StepSeconds(0.5);
        Assert.True(reveal.IsShowing);
        Assert.NotEmpty(reveal.Outlined);
        // Checked while the eye is still down, because the claim is about saving during the
        // reveal.
        AtRest.AssertNothingWritten(game, 60);
        game.Host.Release();
        // A quick tap on the eye still shows something: the reveal stays a moment after.
        game.Host.StepSeconds(reveal.lingerSeconds - 0.2);
        Assert.Equal(1f, reveal.Alpha);
        // Covers the 0.2 seconds of linger that remain, the whole fade and 0.1 seconds to spare,
        // so the check holds if either time is tuned.
        game.Host.StepSeconds(0.2 + reveal.fadeSeconds + 0.1);
        Assert.False(reveal.IsShowing);
        Assert.Empty(reveal.Outlined);
    }

    [Fact]
    public void In_the_maze_space_reveals_nothing_and_there_is_no_eye()
    {
        using var game = new RealGame();
        game.Enter("Room1Wall4");
        game.Enter("Maze");
        Assert.Equal("Maze", game.Showing);
        Assert.False(game.Shows("maze_camera/room_controls/reveal"));
        // The hint control is visible under the same parent, which shows that the eye alone is
        // missing and not the whole set of controls.
        Assert.True(game.Shows("maze_camera/room_controls/hint"));
        game.Host.Input.HoldKey(Key.Space);
        game.Host.StepSeconds(0.5);
        Assert.False(Reveal(game).IsShowing);
        Assert.Empty(Reveal(game).Outlined);
    }

    /// <summary>A place, what the room holds there and the item in hand; the things outlined.</summary>
    public static TheoryData<string, string, int, int, string[]> InHand() => new()
    {
        { "Room1Wall1Cut4", "", 25, 0, ["kitchen_drawer"] },
        { "Room1Wall1Cut4", "", 10, 0, [] },
        { "Room1Wall1", "", 10, 0, [] },
        { "Room1Wall1Cut1", "", 10, 0, ["cooker_pot"] },
        { "Room1Wall1Cut1", "pot on the cooker", 12, 0, ["cooker_pot"] },
        { "Room1Wall1Cut1", "pot on the cooker", 11, 0, [] },
        { "Room1Wall1Cut1", "pot on the cooker", 11, 1, ["cooker_pot"] },
        { "Room1Wall1Cut1", "cooker knob on", 38, 0, ["cooker_burner"] },
        { "Room1Wall1Cut1", "", 38, 0, [] },
        { "Room1Wall1Cut2", "oven open, knob on", 38, 0, ["oven_burner"] },
        { "Room1Wall1Cut2", "oven open", 28, 0, ["oven_plant_spot"] },
        { "Room1Wall1Cut2", "oven open", 28, 1, [] },
        { "Room1Wall1PaperDetail", "", 49, 0, ["chalk_drawing"] },
        { "Room1Wall2SinkDetail", "", 11, 0, ["sink_water"] },
        { "Room1Wall2Cut1", "", 34, 0, ["aquarium"] },
        { "Room1Wall2Cut1", "octopus big", 16, 0, ["octopus_drop"] },
        { "Room1Wall2Cut1", "octopus in", 18, 0, ["octopus"] },
        { "Room1Wall3Cut1", "", 29, 0, ["mouth"] },
        { "Room1Wall3Cut1", "", 28, 1, ["teeth"] },
        { "Room1Wall3Cut1", "", 28, 0, [] },
        { "Room1Wall3Cut2", "", 55, 0, ["unicorn"] },
        { "Room1Wall3Cut2", "", 14, 0, [] },
        { "Room1Wall3TableDetail", "", 15, 0, [] },
        { "Room1Wall3TableDetail", "papers laid out", 15, 0, ["smoke_roll"] },
        { "Room1Wall4Cut1", "", 23, 0, ["lamp_socket"] },
        { "Room1Wall4Cut2", "", 22, 0, ["palette"] },
        { "Room1Wall4Cut2", "", 16, 0, [] },
        { "Room1Wall4Cut2", "", 16, 1, ["palette"] },
        { "Room1Wall4Cut2", "", 17, 0, ["alien1", "alien10", "alien11", "alien12", "alien13", "alien14", "alien15", "alien16", "alien2", "alien3", "alien4", "alien5", "alien6", "alien7", "alien8", "alien9"] },
        { "Room1Wall4BoardDetail", "", 90, 0, ["board"] },
        { "Room1Wall2Mirror", "", 65, 0, ["mirror"] },
        { "Room1Wall2Mirror", "", 17, 0, [] },
    };

    /// <summary>
    /// Each row is one place, one state of the room and one item in one look. Item 11 at the pot
    /// shows why the look is part of the row: variant 0 expects no outline, variant 1 expects
    /// cooker_pot.
    /// </summary>
    [Theory]
    [MemberData(nameof(InHand))]
    public void With_an_item_in_hand_only_the_places_that_would_use_it_are_outlined(string scene, string setup, int itemId, int variant, string[] expected)
    {
        using var play = new RoomPlay();
        // These states are seeded before the scene is entered, so it starts with them. An empty
        // setup matches no case and changes nothing; "papers laid out" is missing here because it
        // takes a tap inside the scene.
        switch (setup)
        {
            case "pot on the cooker":
                play.Seed(10, i => { i.isVisible = true; i.hasBeenCollected = true; i.hasBeenUsed = true; i.isActive = true; });
                break;
            case "cooker knob on":
                play.Seed(58, i => i.isActive = true);
                break;
            case "oven open, knob on":
                play.Seed(36, i => i.isActive = true);
                play.Seed(3, i => i.selectedVariant = 1);
                break;
            case "oven open":
                play.Seed(3, i => i.selectedVariant = 1);
                break;
            case "octopus in":
                play.Seed(34, i => { i.isVisible = true; i.hasBeenCollected = true; i.hasBeenUsed = true; });
                break;
            // Differs from "octopus in" by item 18 being spent as well, which moves the expected
            // target from octopus to octopus_drop.
            case "octopus big":
                play.Seed(34, i => { i.isVisible = true; i.hasBeenCollected = true; i.hasBeenUsed = true; });
                play.Seed(18, i => { i.isVisible = true; i.hasBeenCollected = true; i.hasBeenUsed = true; });
                break;
        }
        play.Collected(itemId, variant);
        play.Enter(scene);
        // Tapped before the item is selected, so the papers are laid out with an empty hand.
        if (setup == "papers laid out") play.TapSprite("cigarette_papers");
        play.Select(itemId);
        play.Host.StepSeconds(1);
        play.Host.Input.HoldKey(Key.Space);
        play.Host.StepSeconds(0.3);
        // Both sides are sorted, since the order of outlining does not matter. They stay lists, so
        // two outlined objects of the same name would fail against a single expected one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Reveal(play.Game).Outlined.Select(o => o.Name).Order(StringComparer.Ordinal));
        Assert.Empty(play.Game.Errors);
    }

    public static TheoryData<string> RoomScenesWithItems() => new(RoomScenes);

    /// <summary>
    /// Every thing a tap can reach, tried with every item in hand: where the reveal leaves a
    /// thing out, a tap there with that item must leave the item as it was (still in hand,
    /// unspent, in the same look) and take nothing in. So the reveal misses no place an item acts.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomScenesWithItems))]
    public void Wherever_the_reveal_leaves_a_thing_out_a_tap_with_that_item_changes_nothing_of_it(string scene)
    {
        using var play = new RoomPlay();
        // Pairs every collectable item with each of its looks: three variant names give (id, 0),
        // (id, 1) and (id, 2), while one name or none gives just (id, 0).
        var items = DesignFiles.Items.Where(i => i.IsCollectable)
            .SelectMany(i => i.SpriteVariantNames.Count > 1 ? Enumerable.Range(0, i.SpriteVariantNames.Count).Select(v => (i.Id, v)) : [(i.Id, 0)])
            .ToList();
        play.Enter(scene);
        foreach (var (id, variant) in items)
        {
            play.Collected(id, variant);
            play.Select(id);
            var reveal = Reveal(play.Game);
            play.Host.Input.HoldKey(Key.Space);
            play.Host.Step(2);
            // Copied while space is still down, because the controller's own list is empty once
            // the reveal has faded.
            var outlined = reveal.Outlined.ToHashSet();
            play.Host.Input.ReleaseKey(Key.Space);
            play.Host.StepSeconds(0.4);
            foreach (var target in RevealTargets.Collect(play.Game.Runtime, play.Game.Runtime.FindByPath("room_controls"), null).Select(t => t.Target))
            {
                // Outlined things may use the item, so they prove nothing here. The other two
                // checks are made for each target anew, because an earlier tap in this loop can
                // have removed or hidden it.
                if (outlined.Contains(target) || target.IsDestroyPending || !target.ActiveInHierarchy) continue;
                // Things that take the player elsewhere are left alone: they never use an item.
                if (target.GetComponent<OddRoom.Flow.DetailSceneController>() is not null || target.GetComponent<OddRoom.Maze.ChestController>() is not null) continue;
                var item = play.Item(id);
                // Counted before the tap, so that an item dropped into the scene as a new pot item
                // shows up as a difference afterwards.
                var floating = play.Game.Runtime.FindAll<OddRoom.Puzzles.PotItemController>().Count;
                var point = PointOn(play.Game, target);
                // A thing covered everywhere cannot be tapped, so there is nothing to try.
                if (point is null) continue;
                play.Host.TapAt(point.Value);
                play.Host.Step(2);
                var what = $"{scene}: {target.Name} with item {id} in look {variant}";
                // With nothing selected the left side is null, which differs from any id, so an
                // emptied hand fails here too.
                Assert.True(play.Selected?.id == id, $"{what} let go of the item");
                Assert.False(item.hasBeenUsed, $"{what} spent it");
                Assert.Equal(variant, item.selectedVariant);
                Assert.Equal(floating, play.Game.Runtime.FindAll<OddRoom.Puzzles.PotItemController>().Count);
                Assert.True(play.Game.Showing == scene, $"{what} left the scene");
                // Gives the reaction to this tap time to play out before the next target is tried.
                play.Host.StepSeconds(0.4);
            }
        }
        Assert.Empty(play.Game.Errors);
    }

    // A point where a tap reaches the thing: its collider's centre when it is on top there, else a spot found over its box.
    private static Vector3? PointOn(RealGame game, SceneObject target)
    {
        foreach (var collider in target.GetComponents<OddRoom.Engine.Physics.Collider>().Where(c => c.IsActiveAndEnabled))
        {
            var b = collider.Bounds;
            // Tries grids of 1, 5, 9, 13 and 17 points a side, coarse to fine. With n = 1 the only
            // point is the centre; with n = 5 the points lie at 0.1, 0.3, 0.5, 0.7 and 0.9 of the
            // box. The first hit ends the search, so the fine grids cost time just for things that
            // are mostly covered.
            for (var n = 1; n <= 17; n += 4)
            for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                var p = new Vector2(b.Min.X + b.Size.X * (i + 0.5f) / n, b.Min.Y + b.Size.Y * (j + 0.5f) / n);
                // The hit must be this same collider; another one lying on top would receive the
                // tap instead.
                if (game.Runtime.Pointer.ColliderAt(p) == collider) return new Vector3(p, 0);
            }
        }
        return null;
    }
}
