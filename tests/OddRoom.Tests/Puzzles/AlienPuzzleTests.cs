/*
 * Plays the alien colouring in the running game and checks the sprites, sounds, item states and
 * saved model that result. AlienPlay holds the game and its data folder; a usual run enters the
 * easel, gives the palette a colour, picks its blob, paints parts, and then steps the host before
 * the scene or the saved file is read. Shakes, shrinking pickups and sounds take time, so the
 * waits between taps are part of what is tested. Some tests write to the model or an item directly
 * to reach a state, and must do so before the scene or tap that reads it.
 */
using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Interaction;
using OddRoom.Puzzles;
using OddRoom.State;
using OddRoom.Tests.Support;
using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;

namespace OddRoom.Tests.Puzzles;

/// <summary>The alien colouring on the easel, played by taps through the real scenes.</summary>
public sealed class AlienPuzzleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case plays on its own
    /// folder and nothing painted in one reaches the next.
    /// </summary>
    private readonly AlienPlay _play = new();

    /// <summary>
    /// Goes through _play each time because a crash puts a new RealGame there; a copy kept in a
    /// field would go on pointing at the abandoned one.
    /// </summary>
    private RealGame Game => _play.Game;

    public void Dispose() => _play.Dispose();

    private string? PartSprite(string part) => Game.SpriteOf(part);

    /// <summary>
    /// Asks the pointer which collider lies under a drawing pixel without tapping it, so the
    /// painting stays as it was. Pixel (280, 350) is the canvas centre, and 108 pixels make one
    /// world unit, so (388, 350) lies one unit to its right. Null means that nothing there takes a
    /// tap.
    /// </summary>
    private Collider? HitAt(Vector2 drawingPixel)
    {
        var world = AlienPlay.OnDrawing(drawingPixel);
        return Game.Runtime.Pointer.ColliderAt(new Vector2(world.X, world.Y));
    }

    /// <summary>
    /// Sixteen rows come from AlienPlay.Visible, one for each part, and five more are added for
    /// spots where parts overlap or hold inner details, which makes 21 cases.
    /// </summary>
    public static TheoryData<string, float, float> PartPoints
    {
        get
        {
            var data = new TheoryData<string, float, float>();
            foreach (var (part, at) in AlienPlay.Visible) data.Add(part, at.X, at.Y);
            // The head's middle, between the eyes (under the right eye's old picture-sized box), and
            // the neck just under the chin, most of which the head and body cover.
            data.Add("alien3", 280, 222);
            data.Add("alien3", 280, 130);
            data.Add("alien7", 300, 370);
            // An eye's pupil belongs to the eye; the mouth's tooth to the mouth.
            data.Add("alien5", 344, 214);
            data.Add("alien6", 263, 290);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(PartPoints))]
    public void A_tap_on_what_is_drawn_of_a_part_reaches_that_part(string part, float x, float y)
    {
        Game.Enter(AlienPlay.Easel);
        // The null-conditional turns a miss into a null name, so a bare spot fails as a readable
        // comparison instead of a null reference.
        Assert.Equal(part, HitAt(new Vector2(x, y))?.Object.Name);
    }

    [Theory]
    // The bare canvas beside the body, between the legs and above the shoulder: nothing to paint.
    [InlineData(500, 150)]
    [InlineData(280, 590)]
    [InlineData(160, 380)]
    public void A_tap_on_the_bare_canvas_paints_nothing(float x, float y)
    {
        Game.Enter(AlienPlay.Easel);
        Assert.Null(HitAt(new Vector2(x, y)));
    }

    [Fact]
    public void Every_part_name_in_the_scenes_is_one_the_solution_knows_and_the_wall_only_looks()
    {
        Game.Enter(AlienPlay.Easel);
        // Inactive objects are included so that a hidden part with a wrong name is found too.
        // Several objects may share one base name, hence the Distinct below, and both sides are
        // sorted because scene order does not matter.
        var parts = Game.Runtime.FindAll<AlienPartController>(includeInactive: true).Select(p => p.baseName).ToList();
        Assert.Equal(AlienPuzzleRules.CorrectVariants.Select(p => p.partName).Order(), parts.Distinct().Order());
        Game.Enter(AlienPlay.Wall);
        // With no part controller on the wall, nothing can be painted from there; its single view
        // controller only shows the picture.
        Assert.Empty(Game.Runtime.FindAll<AlienPartController>(includeInactive: true));
        Assert.Single(Game.Runtime.FindAll<AlienEaselViewController>());
    }

    [Fact]
    public void The_colours_come_from_the_items_the_brush_paints_the_portraits_colours_and_the_glitter_appears_also_after_a_restart()
    {
        Game.Enter(AlienPlay.Easel);
        Assert.All(AlienPlay.Visible.Keys, p => Assert.Equal(p + "_empty", PartSprite(p)));
        Game.TapSprite("brush_pickup", 0.5f, 0.5f);
        // The pickup counts as collected only once its animation has ended, so the flag is read
        // after half a second.
        Game.Host.StepSeconds(0.5);
        Assert.True(Game.Item(AlienPlay.Brush).hasBeenCollected);

        _play.Give(AlienPlay.Mustard);
        _play.Give(AlienPlay.GreenVial);
        // The order is checked as well as the content: mustard was given first, so yellow comes
        // before green.
        Assert.Equal([Color.YELLOW, Color.GREEN], _play.Model.activeColors);
        Assert.True(Game.Item(AlienPlay.Mustard).hasBeenUsed);
        Assert.True(Game.Item(AlienPlay.GreenVial).hasBeenUsed);
        Assert.Null(_play.Selected);
        Assert.Equal("palette_blob_yellow", Game.SpriteOf("palette/palette_blob_yellow"));
        Assert.Equal("palette_blob_red_empty", Game.SpriteOf("palette/palette_blob_red"));

        // Paint taps the blob before it selects the brush, so the brush already holds yellow when
        // the four parts are tapped.
        _play.Paint(Color.YELLOW, AlienPlay.PartsOf(Color.YELLOW));
        Assert.True(Game.IsSounding(Constants.SOUND_ALIEN_COLORING));
        Assert.All(AlienPlay.PartsOf(Color.YELLOW), p => Assert.Equal(p + "_yellow", PartSprite(p)));
        Assert.True(Game.Host.Get<OutlineController>("palette/palette_blob_yellow").isOutlineActive);
        Assert.False(Game.Host.Get<OutlineController>("palette/palette_blob_green").isOutlineActive);

        // Halfway, the process dies.
        _play.Crash();
        // The new process starts from the folder alone, so the painted parts, the offered colours
        // and the brush's colour checked below must all have been saved before the crash.
        Game.Enter(AlienPlay.Easel);
        Assert.All(AlienPlay.PartsOf(Color.YELLOW), p => Assert.Equal(p + "_yellow", PartSprite(p)));
        Assert.Equal("alien3_empty", PartSprite("alien3"));
        Assert.Equal("palette_blob_green", Game.SpriteOf("palette/palette_blob_green"));
        Assert.Equal("palette_blob_blue_empty", Game.SpriteOf("palette/palette_blob_blue"));
        Assert.True(Game.Host.Get<OutlineController>("palette/palette_blob_yellow").isOutlineActive);
        Assert.Equal(Color.YELLOW, _play.Model.activeBrushColor);

        _play.Give(AlienPlay.Jam);
        // Variant 1 is the filled vial; variant 0 would be refused and blue would never be
        // offered.
        _play.Give(AlienPlay.BlueVial, variant: 1);
        _play.Paint(Color.GREEN, AlienPlay.PartsOf(Color.GREEN));
        _play.Paint(Color.RED, AlienPlay.PartsOf(Color.RED));
        // The range leaves out the last of the four blue parts, so 4 + 4 + 4 + 3 = 15 parts are
        // right and the picture must not count as solved yet.
        _play.Paint(Color.BLUE, AlienPlay.PartsOf(Color.BLUE)[..3]);
        Assert.False(_play.Model.isPuzzleSolved);
        Assert.Null(Game.Runtime.FindByPath("palette/special_ingredient"));

        // The sixteenth right part solves the model within the tap itself. The saved file, the
        // glitter and its effects are looked at only after the step that follows.
        _play.TapPart(AlienPlay.PartsOf(Color.BLUE)[3]);
        Assert.True(_play.Model.isPuzzleSolved);
        Game.Host.Step();
        Assert.Contains("\"isPuzzleSolved\":true", _play.SavedModel, StringComparison.Ordinal);
        Assert.True(Game.Shows("palette/special_ingredient"));
        Assert.NotNull(Game.Runtime.FindByPath("palette/palette_sparkle"));
        Assert.True(Game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        var anchor = Game.Host.Find("palette/special_ingredient_anchor").Position;
        Assert.Equal(anchor, Game.Host.Find("palette/special_ingredient").Position);
        Assert.All(AlienPuzzleRules.CorrectVariants, p => Assert.Equal(p.partName + "_" + AlienPuzzleRules.ColorName(p.color), PartSprite(p.partName)));

        Game.TapSprite("palette/special_ingredient", 0.5f, 0.4f);
        Game.Host.StepSeconds(0.5);
        Assert.True(Game.Item(AlienPlay.Glitter).hasBeenCollected);
        Assert.Null(Game.Runtime.FindByPath("palette/special_ingredient"));

        // The wall shows the painted easel, without the glitter now it is taken.
        Game.Enter(AlienPlay.Wall);
        Assert.All(AlienPuzzleRules.CorrectVariants, p =>
            Assert.Equal(p.partName + "_" + AlienPuzzleRules.ColorName(p.color), Game.SpriteOf("easel_view/easel_view_" + p.partName)));
        Assert.False(Game.Shows("easel_view/easel_view_glitter"));
        Assert.Empty(Game.Errors);
    }

    /// <summary>
    /// Covers two ways to fail at painting: with nothing selected the tap is silent, while a wrong
    /// item brings the locked sound and a shake. Neither may change the model.
    /// </summary>
    [Fact]
    public void A_tap_without_the_brush_paints_nothing_and_another_item_is_refused_where_it_stays_selected()
    {
        Game.Enter(AlienPlay.Easel);
        Game.Host.StepSeconds(0.5);
        // Read after half a second so that whatever entering the easel saves is already in the
        // text compared at the end.
        var before = _play.SavedModel;

        _play.TapPart("alien3");
        Assert.False(Game.IsSounding(Constants.SOUND_ALIEN_COLORING));
        Assert.False(Game.IsSounding(Constants.SOUND_LOCKED));

        _play.Carry(AlienPlay.Jam);
        _play.TapPart("alien3");
        Assert.True(Game.IsSounding(Constants.SOUND_LOCKED));
        Assert.True(Game.Runtime.Tweens.IsTweening(Game.Host.Find("alien3")));
        Assert.Equal(AlienPlay.Jam, _play.Selected?.id);
        Game.Host.StepSeconds(0.5);
        Assert.Equal("alien3_empty", PartSprite("alien3"));
        // Pixel (280, 350) adds no offset, so this is exactly the canvas centre. A shake that
        // ended a little off its start would fail here.
        Assert.Equal(AlienPlay.OnDrawing(new Vector2(280, 350)), Game.Host.Find("alien3").Position);
        Assert.Equal(before, _play.SavedModel);
    }

    [Fact]
    public void The_brush_without_a_colour_wipes_a_part_silently_and_the_same_colour_again_still_paints_with_a_sound()
    {
        Game.Enter(AlienPlay.Easel);
        _play.Give(AlienPlay.Mustard);
        _play.Paint(Color.YELLOW, "alien6");
        // Lets the first stroke's sound run out, so that the sound heard after the next tap can
        // only come from that tap.
        Game.Host.StepSeconds(0.6);

        _play.TapPart("alien6");
        Assert.True(Game.IsSounding(Constants.SOUND_ALIEN_COLORING));
        Assert.Equal("alien6_yellow", PartSprite("alien6"));

        // A model whose brush holds nothing: the brush then wipes.
        _play.Model.activeBrushColor = Color.EMPTY;
        Game.Host.StepSeconds(0.6);
        _play.TapPart("alien6");
        Assert.False(Game.IsSounding(Constants.SOUND_ALIEN_COLORING));
        Assert.Equal("alien6_empty", PartSprite("alien6"));
        Assert.Equal(Color.EMPTY, AlienPuzzleRules.GetColorByPart(_play.Model, "alien6"));
        Game.Host.Step();
        // The model answers EMPTY for a part it has never recorded too, so the saved text is
        // needed to show that the wiped part keeps its row, now with colour 0.
        Assert.Contains("{\"partName\":\"alien6\",\"color\":0}", _play.SavedModel, StringComparison.Ordinal);
    }

    [Fact]
    public void The_empty_blue_vial_is_refused_with_a_clack_and_a_shake_and_stays_selected()
    {
        Game.Enter(AlienPlay.Easel);
        var palette = Game.Host.Find("palette");
        var at = palette.Position;
        _play.Carry(AlienPlay.BlueVial, variant: 0);

        _play.TapBoard();
        Assert.True(Game.IsSounding(Constants.SOUND_LOCKED));
        // Three steps land in the middle of the shake, where the palette is off its place; half a
        // second later it must be back exactly.
        Game.Host.Step(3);
        Assert.NotEqual(at, palette.Position);
        Game.Host.StepSeconds(0.5);
        Assert.Equal(at, palette.Position);
        Assert.Equal(AlienPlay.BlueVial, _play.Selected?.id);
        Assert.False(Game.Item(AlienPlay.BlueVial).hasBeenUsed);
        Assert.False(AlienPuzzleRules.IsColorAvailable(_play.Model, Color.BLUE));

        // Filled, it gives blue.
        Game.Item(AlienPlay.BlueVial).selectedVariant = 1;
        // The vial is not picked up again: this tap works only because the refusal left it
        // selected.
        _play.TapBoard();
        Assert.True(AlienPuzzleRules.IsColorAvailable(_play.Model, Color.BLUE));
        Assert.True(Game.Item(AlienPlay.BlueVial).hasBeenUsed);
    }

    /// <summary>
    /// The model takes a colour only once, so the second jam leaves the list as one RED, yet the
    /// item is still used up and does not stay in the toolbox as a dead end.
    /// </summary>
    [Fact]
    public void An_item_whose_colour_is_there_already_is_spent_and_changes_nothing_in_the_model()
    {
        Game.Enter(AlienPlay.Easel);
        _play.Give(AlienPlay.Jam);
        Game.Host.Step();
        var before = _play.SavedModel;
        // A second pot of jam, as a reload of the item list could leave it.
        var jam = Game.Item(AlienPlay.Jam);
        jam.hasBeenUsed = false;
        jam.Update();
        _play.Give(AlienPlay.Jam);
        Assert.True(Game.Item(AlienPlay.Jam).hasBeenUsed);
        Assert.Equal([Color.RED], _play.Model.activeColors);
        Assert.Equal(before, _play.SavedModel);
    }

    /// <summary>
    /// An empty ring has its collider switched off, so a tap at its centre falls through to the
    /// palette behind it. Without that, a ring could catch an item meant for the board.
    /// </summary>
    [Fact]
    public void Until_a_colour_is_there_its_blob_is_an_empty_ring_that_takes_no_tap_and_the_board_gets_it()
    {
        Game.Enter(AlienPlay.Easel);
        foreach (var color in new[] { Color.RED, Color.GREEN, Color.BLUE, Color.YELLOW })
        {
            var path = "palette/palette_blob_" + AlienPuzzleRules.ColorName(color);
            Assert.Equal("palette_blob_" + AlienPuzzleRules.ColorName(color) + "_empty", Game.SpriteOf(path));
            Assert.False(Game.Host.Get<CircleCollider2D>(path).Enabled);
            var centre = Game.OnSprite(path);
            Assert.Equal("palette", Game.Runtime.Pointer.ColliderAt(new Vector2(centre.X, centre.Y))?.Object.Name);
        }
        _play.TapBlob(Color.RED);
        Assert.Equal(Color.EMPTY, _play.Model.activeBrushColor);

        // With a colour there, its blob takes the tap; the rest of the board still takes items.
        _play.Give(AlienPlay.Jam);
        Assert.True(Game.Host.Get<CircleCollider2D>("palette/palette_blob_red").Enabled);
        _play.TapBlob(Color.RED);
        Assert.Equal(Color.RED, _play.Model.activeBrushColor);
        _play.Give(AlienPlay.GreenVial);
        Assert.True(AlienPuzzleRules.IsColorAvailable(_play.Model, Color.GREEN));
        _play.TapBlob(Color.GREEN);
        // The outlines are read one step after the pick; only the blob of the brush's colour may
        // glow, so red must lose its outline when green gains one.
        Game.Host.Step();
        Assert.True(Game.Host.Get<OutlineController>("palette/palette_blob_green").isOutlineActive);
        Assert.False(Game.Host.Get<OutlineController>("palette/palette_blob_red").isOutlineActive);
    }

    [Fact]
    public void A_glowing_blob_at_rest_starts_no_more_frame_tasks_and_picking_it_again_keeps_its_glow()
    {
        Game.Enter(AlienPlay.Easel);
        _play.Give(AlienPlay.Jam);
        _play.TapBlob(Color.RED);
        // Until the taps' own effects have gone.
        Game.Host.StepSeconds(3);
        // This count is the baseline at rest. A glow that started a new task each frame would
        // raise it during the 120 steps below, and one restarted by the second pick would leave it
        // higher at the end.
        var tasks = Game.Runtime.Tasks.Count;

        Game.Host.Step(120);
        Assert.Equal(tasks, Game.Runtime.Tasks.Count);

        _play.TapBlob(Color.RED);
        Game.Host.StepSeconds(3);
        Assert.True(Game.Host.Get<OutlineController>("palette/palette_blob_red").isOutlineActive);
        Assert.Equal(tasks, Game.Runtime.Tasks.Count);
    }

    /// <summary>A model saved as a real play would leave it: every part in its colour, solved.</summary>
    private void SolveOnDisk()
    {
        // The model is edited directly, so no tap runs the solution check and the solved flag has
        // to be set by hand. Saving comes before the move to the wall, so that the scenes entered
        // from then on show the solved picture.
        Game.Enter(AlienPlay.Easel);
        var model = _play.Model;
        foreach (var part in AlienPuzzleRules.CorrectVariants) AlienPuzzleRules.SetColorByPart(model, part.color, part.partName);
        model.activeColors = [Color.RED, Color.GREEN, Color.BLUE, Color.YELLOW];
        model.isPuzzleSolved = true;
        AlienPuzzleManager.instance!.SavePuzzleModel(model);
        Game.Enter(AlienPlay.Wall);
    }

    [Fact]
    public void Each_later_visit_puts_the_waiting_glitter_back_with_its_sound_but_no_sparkle_until_it_is_taken()
    {
        SolveOnDisk();
        Assert.True(Game.Shows("easel_view/easel_view_glitter"));
        Game.Enter(AlienPlay.Easel);
        Assert.True(Game.Shows("palette/special_ingredient"));
        Assert.Null(Game.Runtime.FindByPath("palette/palette_sparkle"));
        Assert.True(Game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
        // Exactly one pickup may stand there; a second would offer the same item twice.
        Assert.Single(Game.Runtime.FindAll<SimpleCollectItemController>(), c => c.gameItemId == AlienPlay.Glitter);

        // Painting wrongly after the solve leaves it solved and the glitter waiting.
        _play.Paint(Color.BLUE, "alien3");
        Assert.True(_play.Model.isPuzzleSolved);
        Assert.Equal("alien3_blue", PartSprite("alien3"));
        Assert.True(Game.Shows("palette/special_ingredient"));

        Game.TapSprite("palette/special_ingredient", 0.5f, 0.4f);
        Game.Host.StepSeconds(0.5);
        Game.Enter(AlienPlay.Wall);
        Assert.False(Game.Shows("easel_view/easel_view_glitter"));
        // The solution has alien3 in red, so blue here shows that the wall draws the recorded
        // colours and not the solved picture.
        Assert.Equal("alien3_blue", Game.SpriteOf("easel_view/easel_view_alien3"));
        // Long enough for the last reveal to have died away.
        Game.Host.StepSeconds(3);
        Game.Enter(AlienPlay.Easel);
        // A few steps give a glitter that wrongly came back time to appear before its absence is
        // checked.
        Game.Host.Step(5);
        Assert.DoesNotContain(Game.Runtime.FindAll<SimpleCollectItemController>(), c => c.gameItemId == AlienPlay.Glitter);
        Assert.False(Game.IsSounding(Constants.SOUND_REVEAL_MAGIC));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_or_dying_while_the_glitter_shrinks_leaves_it_waiting_on_the_ledge(bool dies)
    {
        SolveOnDisk();
        Game.Enter(AlienPlay.Easel);
        Game.TapSprite("palette/special_ingredient", 0.5f, 0.4f);
        // Three steps are enough to start the shrinking but not to finish it, and the item is
        // collected only at the finish.
        Game.Host.Step(3);
        if (dies) _play.Crash();
        Game.Enter(AlienPlay.Wall);
        Assert.False(Game.Item(AlienPlay.Glitter).hasBeenCollected);
        Assert.True(Game.Shows("easel_view/easel_view_glitter"));
        Game.Enter(AlienPlay.Easel);
        Assert.True(Game.Shows("palette/special_ingredient"));
        // A visit must show the glitter at full size; a scale kept from the broken-off shrink
        // would leave it small.
        Assert.Equal(Vector3.One, Game.Host.Find("palette/special_ingredient").LocalScale);
    }

    /// <summary>
    /// Starts from a solved and saved picture, so the bare easel can only come from the new game
    /// clearing the model. The wall and the close-up are both checked because each draws the parts
    /// with its own objects.
    /// </summary>
    [Fact]
    public void A_new_game_starts_the_easel_and_its_wall_bare_again()
    {
        SolveOnDisk();
        GameManager.instance!.StartNewGame();
        Game.Enter(AlienPlay.Wall);
        Assert.All(AlienPlay.Visible.Keys, p => Assert.Equal(p + "_empty", Game.SpriteOf("easel_view/easel_view_" + p)));
        Assert.False(Game.Shows("easel_view/easel_view_glitter"));
        Game.Enter(AlienPlay.Easel);
        Assert.All(AlienPlay.Visible.Keys, p => Assert.Equal(p + "_empty", PartSprite(p)));
        Assert.False(_play.Model.isPuzzleSolved);
        Assert.Empty(_play.Model.activeColors);
        Assert.Null(Game.Runtime.FindByPath("palette/special_ingredient"));
    }

    [Fact]
    public void The_portrait_shows_its_items_look_in_the_close_up_and_on_the_wall()
    {
        foreach (var (variant, sprite) in new[] { (0, "alien_portrait_grey"), (1, "alien_portrait_coloured") })
        {
            var portrait = Game.Item(AlienPlay.Portrait);
            portrait.selectedVariant = variant;
            // The variant is set and updated before either scene is entered, because both take the
            // picture's look from the item.
            portrait.Update();
            Game.Enter(AlienPlay.Easel);
            Assert.Equal(sprite, Game.SpriteOf("alien_wall_picture"));
            Game.Enter(AlienPlay.Wall);
            Assert.Equal(sprite, Game.SpriteOf("portrait_view"));
        }
    }
}
