/*
 * Plays the cooker close-up as a player would: items are collected or seeded, taps and drags land
 * at world positions, the host's time is stepped, and the item flags, scene objects and playing
 * sounds are then read. Tests share nothing, because xUnit builds a new instance, and with it a
 * new KitchenPlay, for each case and disposes it afterwards. Most of them begin with PlacePot,
 * which also enters the close-up, so a state that must exist on arrival is seeded before it. From
 * there an ingredient goes from the hand to floating above the pot and, by DragIn, into it; a full
 * pot over a lit burner turns into a Blumumbo.
 */
using System.Numerics;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Puzzles;
using static OddRoom.Tests.Puzzles.KitchenPlay;

namespace OddRoom.Tests.Puzzles;

/// <summary>The pot on the cooker: placed, filled by dragging, boiled on the lit burner, and its Blumumbo taken.</summary>
public sealed class CookingPotTests : IDisposable
{
    // Where a player taps the empty trivet with the pot in hand, and the pot once it stands there.
    private static readonly Vector3 Trivet = new(0, 0.45f, 0);
    /// <summary>
    /// Serves as the tap target for a standing pot and also as the exact position where the
    /// Blumumbo is expected, so moving it changes both kinds of check.
    /// </summary>
    private static readonly Vector3 PotMiddle = new(0, 1.12f, 0);
    // Deep in the pot's mouth, where a dragged ingredient is let go.
    private static readonly Vector3 IntoThePot = new(0, 1.45f, 0);

    private readonly KitchenPlay _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Leaves the game inside the cooker close-up with the pot used and nothing in hand. The pot's
    /// putdown sound may still be playing on return, so tests that compare the exact list of sounds
    /// step a second first.
    /// </summary>
    private void PlacePot()
    {
        _play.Collected(Pot);
        _play.Enter(Cooker);
        _play.Select(Pot);
        _play.TapAt(Trivet);
    }

    /// <summary>
    /// Searches the running scene at each call, so call it again after a drag; a list taken earlier
    /// would still hold the ingredient that went in.
    /// </summary>
    private List<PotItemController> Floating() => _play.Game.Runtime.FindAll<PotItemController>();

    /// <summary>Presses on the floating ingredient's picture, drags it down in a few moves and lets go.</summary>
    private void DragIn(PotItemController ingredient, Vector3 to)
    {
        // The grip point is read just before the press, because the ingredient moves while it
        // floats and an older position could miss it.
        var from = ingredient.Object.GetComponent<SpriteRenderer>()!.Bounds.Center;
        _play.Host.PressAt(from);
        // The float divisor matters: i = 3 gives 0.5, half way, and i = 6 gives 1, exactly the
        // target. Integer division would hold the pointer at the start until the last move.
        for (var i = 1; i <= 6; i++) _play.Host.DragTo(Vector3.Lerp(from, to, i / 6f));
        _play.Host.Release();
        // One frame runs after the release, since callers check the result of the drop straight
        // away.
        _play.Host.Step();
    }

    /// <summary>
    /// Gives the four recipe items the flags that dragging them in would leave, without playing the
    /// drags. The glass's variant is not touched here.
    /// </summary>
    private void AllIngredientsIn()
    {
        foreach (var id in new[] { Mushroom, Glass, StarDust, Bone })
            _play.Seed(id, i => { i.isVisible = true; i.hasBeenCollected = true; i.hasBeenUsed = true; });
    }

    /// <summary>
    /// Sets knob and burner together, as if the knob had been turned and the match used, so that no
    /// sounds or selections from those steps get in the way.
    /// </summary>
    private void LightCooker()
    {
        _play.Seed(CookerKnob, k => k.isActive = true);
        _play.Seed(CookerBurner, b => b.isActive = true);
    }

    /// <summary>
    /// A bare cooker still has its cooker_pot object, only without a sprite and with the front part
    /// inactive. Placing the pot fills in both.
    /// </summary>
    [Fact]
    public void The_cooker_starts_bare_the_pot_goes_on_the_trivet_and_stands_there_with_its_front()
    {
        _play.Collected(Pot);
        _play.Enter(Cooker);
        var pot = _play.Host.Get<SpriteRenderer>("cooker_pot");
        Assert.Null(pot.Sprite);
        Assert.False(_play.Host.Find("cooker_pot/cooker_pot_front").ActiveSelf);
        Assert.False(_play.Host.Get<SpriteRenderer>("cooker_burner").Enabled);

        _play.Select(Pot);
        _play.TapAt(Trivet);

        Assert.True(_play.Item(Pot).hasBeenUsed);
        Assert.Null(_play.Selected);
        Assert.DoesNotContain(Pot, _play.Toolbox());
        Assert.Equal("cooking_pot", pot.Sprite?.Name);
        Assert.True(_play.Host.Find("cooker_pot/cooker_pot_front").ActiveSelf);
        Assert.Equal(["PotPutdownSound"], _play.Playing());

        // The second visit shows that the picture is rebuilt from the pot's stored state and does
        // not depend on the tap that placed it.
        _play.LeaveCloseUp();
        _play.Enter(Cooker);
        Assert.Equal("cooking_pot", _play.Host.Get<SpriteRenderer>("cooker_pot").Sprite?.Name);
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// The same point on the trivet is tapped twice with different items in hand: the mushroom is
    /// refused with a sound, while the matches light the burner. The knob is seeded on, so a match
    /// is all the burner still needs.
    /// </summary>
    [Fact]
    public void Before_the_pot_comes_the_trivet_belongs_to_the_burner_and_an_ingredient_there_is_refused()
    {
        _play.Collected(Matches);
        _play.Collected(Mushroom);
        _play.Seed(CookerKnob, k => k.isActive = true);
        _play.Enter(Cooker);

        _play.Select(Mushroom);
        _play.TapAt(Trivet);
        Assert.Empty(Floating());
        Assert.Equal(["LockedSound"], _play.Playing());

        _play.Select(Matches);
        _play.TapAt(Trivet);
        Assert.True(_play.Item(CookerBurner).isActive);
    }

    /// <summary>
    /// Each row gives the item id, its variant and the sprite expected while it floats. The glass
    /// counts as an ingredient in variant 1; Refused holds the same glass in variant 0.
    /// </summary>
    public static TheoryData<int, int, string> Ingredients() => new()
    {
        { Mushroom, 0, "mushroom_ingredient" },
        { Glass, 1, "glass_water" },
        { StarDust, 0, "star_dust_jar" },
        { Bone, 0, "bone" },
    };

    [Theory]
    [MemberData(nameof(Ingredients))]
    public void An_ingredient_floats_above_the_pot_stays_out_until_dragged_and_vanishes_into_it(int id, int variant, string sprite)
    {
        PlacePot();
        _play.Collected(id, variant);
        _play.Select(id);
        // Lets the pot's putdown sound run out, so the empty list of sounds after the tap shows
        // that setting an ingredient afloat is silent.
        _play.Host.StepSeconds(1);

        _play.TapAt(PotMiddle);
        var floating = Assert.Single(Floating());
        Assert.Equal(sprite, floating.Object.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Empty(_play.Playing());

        // Left alone it floats: clear above the pot's rim, apart from the pot's inside, never in.
        _play.Host.StepSeconds(2);
        var box = floating.Object.GetComponent<BoxCollider2D>()!.Bounds;
        var inside = _play.Host.Get<BoxCollider2D>("cooker_pot/cooker_pot_inside").Bounds;
        var rim = _play.Host.Get<SpriteRenderer>("cooker_pot").Bounds;
        // The collider's lower edge must clear the inside by more than 0.2: if the inside reached
        // up to 1.5, the ingredient would have to sit above 1.7. Touching the inside is what a
        // drop is for, so floating must keep its distance.
        Assert.True(box.Min.Y > inside.Max.Y + 0.2f, $"{sprite} sits at {box.Min.Y}, the inside reaches {inside.Max.Y}");
        // The picture is judged more loosely than the collider: its lower edge may hang below the
        // top of the pot's sprite, but by less than 0.15.
        Assert.True(floating.Object.GetComponent<SpriteRenderer>()!.Bounds.Min.Y > rim.Max.Y - 0.15f, $"{sprite} dips into the pot's mouth");
        Assert.False(_play.Item(id).hasBeenUsed);
        Assert.True(floating.IsAlive);

        DragIn(floating, IntoThePot);

        Assert.True(_play.Item(id).hasBeenUsed);
        // The reference was taken before the drag, so it can still tell that its own object is
        // gone, which an empty search alone would not tie to this ingredient.
        Assert.False(floating.IsAlive);
        Assert.Null(_play.Selected);
        Assert.DoesNotContain(id, _play.Toolbox());
        Assert.Contains("MazeVanishSound", _play.Playing());
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// Letting go is not enough to use an ingredient; the place decides. The second of waiting
    /// afterwards would expose an ingredient that slipped in late.
    /// </summary>
    [Fact]
    public void A_dragged_ingredient_let_go_beside_the_pot_stays_out()
    {
        PlacePot();
        _play.Collected(Bone);
        _play.Select(Bone);
        _play.TapAt(PotMiddle);

        DragIn(Assert.Single(Floating()), new Vector3(4, 2.5f, 0));
        _play.Host.StepSeconds(1);

        Assert.False(_play.Item(Bone).hasBeenUsed);
        Assert.Single(Floating());
    }

    public static TheoryData<int, int> Refused() => new()
    {
        { Glass, 0 },   // the empty glass
        { Brush, 0 },
        { Plant, 0 },
    };

    /// <summary>
    /// A refusal must leave no trace but its sound: nothing floats, the item stays in hand and its
    /// used flag stays false. The wait before the tap keeps the putdown sound out of the exact
    /// comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void The_pot_refuses_what_is_not_in_the_recipe_the_empty_glass_included(int id, int variant)
    {
        PlacePot();
        _play.Collected(id, variant);
        _play.Select(id);
        _play.Host.StepSeconds(1);

        _play.TapAt(PotMiddle);

        Assert.Empty(Floating());
        Assert.Equal(["LockedSound"], _play.Playing());
        Assert.Equal(id, _play.Selected?.id);
        Assert.False(_play.Item(id).hasBeenUsed);
    }

    [Fact]
    public void Two_copies_of_one_ingredient_the_second_goes_in_with_its_splash_and_changes_nothing_more()
    {
        PlacePot();
        _play.Collected(Mushroom);
        _play.Select(Mushroom);
        _play.TapAt(PotMiddle);
        // A second copy is possible because a tap only sets an ingredient afloat. The mushroom
        // becomes used, and leaves the hand, when a copy is dropped in.
        _play.TapAt(PotMiddle);
        Assert.Equal(2, Floating().Count);

        DragIn(Floating()[0], IntoThePot);
        Assert.True(_play.Item(Mushroom).hasBeenUsed);
        Assert.Null(_play.Selected);
        // Waits for the first copy's vanish sound to end, so that the one found below belongs to
        // the second copy.
        _play.Host.StepSeconds(1.2);

        DragIn(Assert.Single(Floating()), IntoThePot);
        Assert.Empty(Floating());
        Assert.Contains("MazeVanishSound", _play.Playing());
        Assert.True(_play.Item(Mushroom).hasBeenUsed);
        Assert.True(_play.Item(Pot).isActive);
    }

    /// <summary>
    /// Dropping an ingredient clears the hand only if that same item is in it. Here the matches
    /// replace the star dust between the tap and the drag, so they must stay selected.
    /// </summary>
    [Fact]
    public void An_ingredient_dragged_in_while_another_item_is_in_hand_leaves_that_item_selected()
    {
        PlacePot();
        _play.Collected(StarDust);
        _play.Collected(Matches);
        _play.Select(StarDust);
        _play.TapAt(PotMiddle);
        _play.Select(Matches);

        DragIn(Assert.Single(Floating()), IntoThePot);

        Assert.True(_play.Item(StarDust).hasBeenUsed);
        Assert.Equal(Matches, _play.Selected?.id);
    }

    [Fact]
    public void The_full_pot_waits_for_the_lit_burner_then_boils_and_leaves_the_Blumumbo()
    {
        AllIngredientsIn();
        _play.Collected(Matches);
        PlacePot();
        // Three seconds is longer than a whole boil takes further down, so a pot that is still
        // active is waiting for the flame and not merely slow.
        _play.Host.StepSeconds(3);
        Assert.True(_play.Item(Pot).isActive);
        Assert.Empty(_play.Game.Runtime.FindAll<Blumumbo>());

        _play.TapDrawn("cooker_knob");
        _play.Select(Matches);
        // The burner is tapped lower than Trivet, because the pot now stands at that spot.
        _play.TapAt(new Vector3(0, -0.15f, 0));
        // Boiling starts in the next frame by itself, with no tap on the pot.
        _play.Host.Step();
        Assert.Contains("WaterBubblesSound", _play.Playing());
        Assert.NotNull(_play.Game.Runtime.FindByPath("pot_boiling_effect"));

        // The boil is over by now, while other tests find it still running after 0.7 seconds; its
        // length must stay between the two. Its end switches off the pot and the burner but leaves
        // the knob on.
        _play.Host.StepSeconds(1.6);
        Assert.False(_play.Item(Pot).isActive);
        Assert.False(_play.Item(CookerBurner).isActive);
        Assert.True(_play.Item(CookerKnob).isActive);
        Assert.Contains("MazeVanishSound", _play.Playing());
        var blumumbo = Assert.Single(_play.Game.Runtime.FindAll<Blumumbo>());
        Assert.Equal(PotMiddle, blumumbo.Object.Position);
        // The pot's object is gone for the rest of this visit. The next visit has it again, bare,
        // as the last check shows.
        Assert.Null(_play.Game.Runtime.FindByPath("cooker_pot"));
        Assert.False(_play.Host.Get<SpriteRenderer>("cooker_burner").Enabled);

        _play.TapDrawn(blumumbo.Object.Path);
        _play.Host.StepSeconds(0.4);
        Assert.True(_play.Item(BlumumboItem).hasBeenCollected);
        Assert.Contains(BlumumboItem, _play.Toolbox());
        Assert.Empty(_play.Game.Errors);

        _play.LeaveCloseUp();
        _play.Enter(Cooker);
        Assert.Empty(_play.Game.Runtime.FindAll<Blumumbo>());
        Assert.Null(_play.Host.Get<SpriteRenderer>("cooker_pot").Sprite);
    }

    [Fact]
    public void A_pot_with_three_ingredients_does_not_boil_on_the_lit_burner()
    {
        AllIngredientsIn();
        // Must come after AllIngredientsIn, which would otherwise mark the bone as used again.
        // That leaves three of the four ingredients in the pot.
        _play.Seed(Bone, b => b.hasBeenUsed = false);
        LightCooker();
        PlacePot();

        _play.Host.StepSeconds(3);

        Assert.True(_play.Item(Pot).isActive);
        Assert.True(_play.Item(CookerBurner).isActive);
        Assert.Empty(_play.Game.Runtime.FindAll<Blumumbo>());
    }

    /// <summary>
    /// The finished boil is stored, so both a new visit and a restarted game must put the untaken
    /// Blumumbo back, with no pot drawn beside it.
    /// </summary>
    [Fact]
    public void The_Blumumbo_waits_where_the_pot_stood_on_every_visit_until_it_is_taken()
    {
        AllIngredientsIn();
        LightCooker();
        PlacePot();
        _play.Host.StepSeconds(2);

        _play.LeaveCloseUp();
        _play.Enter(Cooker);
        var blumumbo = Assert.Single(_play.Game.Runtime.FindAll<Blumumbo>());
        Assert.Equal(PotMiddle, blumumbo.Object.Position);
        Assert.Null(_play.Host.Get<SpriteRenderer>("cooker_pot").Sprite);
        Assert.False(_play.Host.Find("cooker_pot/cooker_pot_front").ActiveSelf);

        _play.Restart();
        _play.Enter(Cooker);
        Assert.Single(_play.Game.Runtime.FindAll<Blumumbo>());
    }

    /// <summary>
    /// The pot stays active until the boil is complete, so a broken-off boil leaves the full pot
    /// and the lit burner in place and entering starts it again. The second wait of 1.7 seconds
    /// covers a whole boil and does not count on the 0.7 already spent.
    /// </summary>
    [Fact]
    public void Leaving_in_the_middle_of_the_boil_and_coming_back_boils_it_again_to_the_end()
    {
        AllIngredientsIn();
        LightCooker();
        PlacePot();
        _play.Host.StepSeconds(0.7);
        Assert.True(_play.Item(Pot).isActive);

        _play.LeaveCloseUp();
        Assert.True(_play.Item(Pot).isActive, "the boil ends with the visit");
        _play.Enter(Cooker);
        _play.Host.StepSeconds(1.7);

        Assert.False(_play.Item(Pot).isActive);
        Assert.Single(_play.Game.Runtime.FindAll<Blumumbo>());
        Assert.Empty(_play.Game.Errors);
    }

    /// <summary>
    /// The same interruption across a restart: the pot's placing, its contents and the lit burner
    /// must all come back from the save for the boil to begin again on entering.
    /// </summary>
    [Fact]
    public void Quitting_in_the_middle_of_the_boil_and_starting_again_finishes_it()
    {
        AllIngredientsIn();
        LightCooker();
        PlacePot();
        _play.Host.StepSeconds(0.7);

        _play.Restart();
        Assert.True(_play.Item(Pot).isActive);
        _play.Enter(Cooker);
        _play.Host.StepSeconds(1.7);

        Assert.False(_play.Item(Pot).isActive);
        Assert.False(_play.Item(CookerBurner).isActive);
        Assert.Single(_play.Game.Runtime.FindAll<Blumumbo>());
    }
}
