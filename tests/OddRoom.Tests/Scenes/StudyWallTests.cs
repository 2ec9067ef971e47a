/*
 * Plays the study wall and its close-ups in a running game and checks navigation, pickups, the
 * areas that answer taps, and what must stay hidden at a new game. Each case has its own game,
 * since xUnit creates the class anew, and Dispose ends it. Tests enter a scene by name and tap by
 * path; navigation then settles, while pickups advance the clock by fixed amounts so that the
 * shrink can be checked midway. Leaving a scene and entering it again is how they show that a
 * change is kept by the items and not just by the loaded objects.
 */
using System.Numerics;
using OddRoom.Flow;
using OddRoom.Interaction;
using OddRoom.Tests.Support;
using OddRoom.Toolbox;

namespace OddRoom.Tests.Scenes;

/// <summary>The study wall and its close-ups, played through the real game.</summary>
public sealed class StudyWallTests : IDisposable
{
    private const string Wall = "Room1Wall4";

    private readonly RealGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// False means either inactive or missing. Tests that need to tell the two apart look the
    /// object up separately.
    /// </summary>
    private bool Active(string path) => _game.Runtime.FindByPath(path) is { ActiveInHierarchy: true };

    private void TapAndSettle(string path)
    {
        _game.Host.Tap(path);
        _game.Settle();
    }

    /// <summary>
    /// The flag says whether the scene is a close-up, which decides the set of navigation controls
    /// expected in it.
    /// </summary>
    public static TheoryData<string, bool> Scenes() => new()
    {
        { Wall, false },
        { "Room1Wall4Cut1", true },
        { "Room1Wall4Cut2", true },
        { "Room1Wall4Cut3", true },
        { "Room1Wall4BoardDetail", true },
        { "Room1Wall4ChestDetail", true },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_loads_cleanly_with_the_controls_of_a_wall_or_a_close_up(string scene, bool closeUp)
    {
        _game.Enter(scene);
        _game.Host.Step(10);
        Assert.Equal(scene, _game.Showing);
        Assert.Empty(_game.Errors);
        // For the wall this is true, true, true, false, true and for a close-up false, false,
        // false, true, true, in the order of the names below.
        Assert.Equal(
            [!closeUp, !closeUp, !closeUp, closeUp, true],
            new[] { "nav_menu", "nav_left", "nav_right", "nav_down", "nav_toolbox" }.Select(n => Active("room_controls/" + n)));
        // The transition object is found by its tag, so a scene without one fails here.
        Assert.NotNull(_game.Runtime.FindWithTag(GameFlowManager.TransitionTag));
    }

    [Theory]
    [InlineData("hotspot_lamp", "Room1Wall4Cut1", 41)]
    [InlineData("hotspot_easel", "Room1Wall4Cut2", 42)]
    [InlineData("hotspot_planet_box", "Room1Wall4Cut3", 43)]
    [InlineData("hotspot_board", "Room1Wall4BoardDetail", 44)]
    public void A_hotspot_opens_its_close_up_and_the_down_arrow_returns_to_the_wall(string hotspot, string closeUp, int sceneId)
    {
        _game.Enter(Wall);
        TapAndSettle(hotspot);
        Assert.Equal(closeUp, _game.Showing);
        Assert.Equal(sceneId, GameFlowManager.instance!.GetSelectedScene()!.sceneId);

        TapAndSettle("room_controls/nav_down");
        Assert.Equal(Wall, _game.Showing);
        Assert.Equal(4, GameFlowManager.instance.GetSelectedScene()!.sceneId);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_open_chests_close_up_entered_from_the_wall_returns_to_it()
    {
        // The chest itself leads here once it is open; it goes through the same scene stack.
        _game.Enter(Wall);
        // Entering the wall first matters: the down arrow goes back to the scene one came from, so
        // without that step there would be no wall to return to.
        _game.Enter("Room1Wall4ChestDetail");
        TapAndSettle("room_controls/nav_down");
        Assert.Equal(Wall, _game.Showing);
    }

    [Fact]
    public void The_side_arrows_lead_to_the_unicorn_wall_and_round_to_the_kitchen()
    {
        _game.Enter(Wall);
        TapAndSettle("room_controls/nav_left");
        Assert.Equal("Room1Wall3", _game.Showing);

        // The first arrow has left the study wall, so it is entered again before the other arrow
        // is tried.
        _game.Enter(Wall);
        TapAndSettle("room_controls/nav_right");
        Assert.Equal("Room1Wall1", _game.Showing);
        // The walls form a ring: turning right from wall 4 leads to wall 1.
        Assert.Equal(1, GameFlowManager.instance!.GetSelectedScene()!.sceneId);
    }

    [Theory]
    [InlineData("Room1Wall4Cut2", "brush_pickup", 17)]
    [InlineData("Room1Wall4ChestDetail", "unicorn_horn_pickup", 55)]
    [InlineData("Room1Wall4ChestDetail", "jam_pickup", 21)]
    [InlineData("Room1Wall4ChestDetail", "chest_paper_piece", 92)]
    public void A_pickup_shrinks_into_the_toolbox_and_stays_gone(string scene, string pickup, int itemId)
    {
        _game.Enter(scene);
        var picked = _game.Host.Find(pickup);
        Assert.True(picked.ActiveInHierarchy);
        // Noted before the tap, because a pickup's resting scale need not be 1 and the shrink is
        // judged against it: from 0.5 it has to reach 0.45 or less.
        var scale = picked.LocalScale.X;

        _game.Host.Tap(pickup);
        // The shrink eases in with a small swell first, so it shows late in its quarter second.
        _game.Host.StepSeconds(0.2);
        Assert.InRange(picked.LocalScale.X, 0, scale * 0.9f);
        // Collection happens at the end of the shrink, not at the tap. At 0.2 seconds the item
        // must still be uncollected, and at 0.35 it must be collected.
        Assert.False(_game.Item(itemId).hasBeenCollected);
        _game.Host.StepSeconds(0.15);

        Assert.True(_game.Item(itemId).hasBeenCollected);
        Assert.Contains(_game.Item(itemId), ToolboxManager.instance!.GetToolboxItems());
        // The object has to be gone, not just hidden: the lookup also returns inactive objects, so
        // a null here means it was removed.
        Assert.Null(_game.Runtime.FindByPath(pickup));

        _game.Enter(Wall);
        _game.Enter(scene);
        // The scene has been entered afresh, so the pickup's absence now depends on the item being
        // remembered as collected.
        Assert.False(Active(pickup));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_brush_leaves_the_jar_on_the_wall_once_taken_in_the_close_up()
    {
        _game.Enter(Wall);
        Assert.True(Active("easel_view/easel_view_brush"));
        _game.Enter("Room1Wall4Cut2");
        _game.Host.Tap("brush_pickup");
        _game.Host.StepSeconds(0.4);
        // The jar on the wall shows a separate object from the pickup in the close-up; the two
        // agree only through the state of the brush item, which is seen on entering the wall
        // again.
        _game.Enter(Wall);
        Assert.False(Active("easel_view/easel_view_brush"));
    }

    [Fact]
    public void The_chest_items_can_be_taken_one_after_another_and_only_the_one_tapped_goes()
    {
        _game.Enter("Room1Wall4ChestDetail");
        _game.Host.Tap("jam_pickup");
        _game.Host.StepSeconds(0.4);
        Assert.Equal([21], ToolboxManager.instance!.GetToolboxItems().Select(i => i.id));
        Assert.True(Active("unicorn_horn_pickup"));
        Assert.True(Active("chest_paper_piece"));

        _game.Host.Tap("chest_paper_piece");
        // Both are tapped with no frame in between, so their shrinks run side by side and neither
        // may cancel the other. Sorting the ids keeps the order in which they arrive out of the
        // check.
        _game.Host.Tap("unicorn_horn_pickup");
        _game.Host.StepSeconds(0.4);
        Assert.Equal([21, 55, 92], ToolboxManager.instance.GetToolboxItems().Select(i => i.id).Order());
    }

    [Theory]
    [InlineData("Room1Wall4Cut2", "brush_pickup")]
    [InlineData("Room1Wall4ChestDetail", "unicorn_horn_pickup")]
    [InlineData("Room1Wall4ChestDetail", "jam_pickup")]
    [InlineData("Room1Wall4ChestDetail", "chest_paper_piece")]
    public void A_pickup_answers_taps_all_over_its_sprite(string scene, string pickup)
    {
        _game.Enter(scene);
        var picked = _game.Host.Find(pickup);
        var sprite = picked.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!;
        // Four fifths of the half size keeps the test points inside the sprite's edge: a sprite of
        // 2 by 1 gives 0.8 by 0.4.
        var half = sprite.Size / 2 * 0.8f;
        // The local origin lies at the pivot, so the middle is found from there. With size 2 by 1
        // and pivot (0.5, 0) it is (0, 0.5), and the lower right test point becomes (0.8, 0.1).
        var centre = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * sprite.Size;
        // Near the four corners of the sprite, turned and scaled with the object.
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
        {
            var local = centre + corner * half;
            var world = Vector3.Transform(new Vector3(local, 0), picked.LocalToWorld);
            // The collider found must belong to the pickup itself, so a gap in its shape or
            // another object answering at that point fails the test.
            var hit = _game.Runtime.Pointer.ColliderAt(new Vector2(world.X, world.Y));
            Assert.Same(picked, hit?.Object);
        }
    }

    [Theory]
    [InlineData("Room1Wall4Cut1", "symbol_safe/brass_key")]
    [InlineData("Room1Wall4Cut3", "planet_box/tobacco_pickup")]
    [InlineData("Room1Wall4BoardDetail", "board/board_paper_1")]
    [InlineData("Room1Wall4BoardDetail", "board/board_paper_2")]
    [InlineData("Room1Wall4BoardDetail", "board/board_paper_3")]
    [InlineData("Room1Wall4BoardDetail", "board/board_paper_4")]
    public void At_a_new_game_no_reward_shows_and_no_chart_piece_is_pinned(string scene, string path)
    {
        _game.Enter(scene);
        // Existence is checked first; otherwise a mistyped or renamed path would pass as hidden.
        Assert.NotNull(_game.Runtime.FindByPath(path));
        Assert.False(Active(path));
    }

    [Fact]
    public void At_a_new_game_the_palette_has_put_no_special_ingredient_on_the_ledge()
    {
        _game.Enter("Room1Wall4Cut2");
        // The ingredient is a template the solved picture places under the palette; none stands in the scene.
        Assert.DoesNotContain(_game.Runtime.FindAll<OddRoom.Interaction.SimpleCollectItemController>(includeInactive: true), c => c.gameItemId == 63);
        Assert.NotNull(_game.Runtime.FindByPath("palette/special_ingredient_anchor"));
    }

    [Fact]
    public void The_brass_key_once_the_safe_shows_it_is_picked_up_with_a_tap()
    {
        _game.Enter("Room1Wall4Cut1");
        Assert.False(Active("symbol_safe/brass_key"));

        // What the opened safe does: the key's item becomes visible.
        var key = _game.Item(25);
        // The flag alone is set first and Update is called after it, on the item and not on the
        // scene object. The close-up is then left and entered again, so the key is judged as a
        // freshly entered scene shows it.
        key.isVisible = true;
        key.Update();
        _game.Enter(Wall);
        _game.Enter("Room1Wall4Cut1");
        Assert.True(Active("symbol_safe/brass_key"));

        _game.Host.Tap("symbol_safe/brass_key");
        _game.Host.StepSeconds(0.4);
        Assert.True(_game.Item(25).hasBeenCollected);
        Assert.Contains(_game.Item(25), ToolboxManager.instance!.GetToolboxItems());
    }

    [Fact]
    public void A_collected_item_taken_from_the_study_is_selectable_and_shows_on_the_toolbox_button()
    {
        _game.Enter("Room1Wall4Cut2");
        _game.Host.Tap("brush_pickup");
        _game.Host.StepSeconds(0.4);
        ToolboxManager.instance!.SetSelectedGameItem(_game.Item(17));
        // The item is selected in the close-up but checked on the wall, so the selection has to
        // survive the change of scene and be drawn by the toolbox button there.
        _game.Enter(Wall);
        Assert.Equal("brush", _game.Host.Get<Engine.Rendering.SpriteRenderer>("room_controls/nav_toolbox/selected/picture").Sprite?.Name);
    }
}
