/*
 * Calls the kitchen's rule classes on game items built in memory, so neither a scene nor a save is
 * involved. Some rules only answer a question, while Light, PutOut, Turn and Dry also change the
 * item they are given. Their tests therefore check the item after the call as well as any result.
 * The theories spell out the flag combinations, with the refused ones beside those that pass.
 */
using OddRoom.Puzzles;
using OddRoom.State;

namespace OddRoom.Tests.Puzzles;

/// <summary>The rules of the burners, the pot and the drying on bare game items, without a game.</summary>
public sealed class KitchenRulesTests
{
    /// <summary>
    /// By default an item is visible, and its other flags are off with variant 0, so a test names
    /// only what matters to it.
    /// </summary>
    private static GameItem Item(int id, bool active = false, int variant = 0, bool visible = true, bool collected = false, bool used = false) =>
        new() { id = id, isActive = active, selectedVariant = variant, isVisible = visible, hasBeenCollected = collected, hasBeenUsed = used };

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    public void A_burner_lights_only_unlit_and_with_its_knob_on(bool knobOn, bool lit, bool lights)
    {
        var knob = Item(58, active: knobOn);
        var burner = Item(59, active: lit);

        Assert.Equal(lights, BurnerRules.Light(knob, burner));
        // Light has already acted by now. A burner that was lit stays lit even when the answer is
        // false, also with its knob off: Light never puts one out.
        Assert.Equal(lit || lights, burner.isActive);
    }

    [Fact]
    public void Putting_out_says_whether_anything_changed_so_an_unlit_burner_is_never_saved_again()
    {
        var burner = Item(59, active: true);
        Assert.True(BurnerRules.PutOut(burner));
        Assert.False(burner.isActive);
        // The second call finds nothing to change and says so, which lets a caller skip the save.
        // A missing burner gets the same answer.
        Assert.False(BurnerRules.PutOut(burner));
        Assert.False(BurnerRules.PutOut(null));
    }

    [Fact]
    public void Turning_a_knob_off_puts_its_burner_out_and_turning_it_on_leaves_it_unlit()
    {
        var knob = Item(36, active: true);
        var burner = Item(37, active: true);
        BurnerRules.Turn(knob, burner, on: false);
        Assert.False(knob.isActive);
        Assert.False(burner.isActive);
        // Turning the knob on only allows lighting; the burner stays out until Light is called.
        BurnerRules.Turn(knob, burner, on: true);
        Assert.True(knob.isActive);
        Assert.False(burner.isActive);
    }

    /// <summary>
    /// Pairs of item id and the variant it must have, where null accepts any. The answer is the
    /// position in this list, so reordering it changes the expected numbers below.
    /// </summary>
    private static readonly (int, int?)[] Recipe = [(12, null), (11, 1), (13, null), (14, null)];

    [Theory]
    [InlineData(12, 0, 0)]
    [InlineData(11, 1, 1)]
    [InlineData(11, 0, -1)]   // the empty glass
    [InlineData(13, 3, 2)]    // only the glass is told apart by its look
    [InlineData(14, 0, 3)]
    [InlineData(17, 0, -1)]
    public void The_selected_item_is_the_ingredient_of_its_id_and_the_glass_only_when_filled(int id, int variant, int expected)
    {
        // Id 11 needs variant 1: the filled glass gives position 1 and the empty one -1. Id 13 has
        // null here, so even variant 3 gives position 2.
        Assert.Equal(expected, PotRules.ChooseIngredient(Item(id, variant: variant), Recipe));
    }

    [Fact]
    public void Nothing_selected_is_no_ingredient()
    {
        Assert.Equal(-1, PotRules.ChooseIngredient(null, Recipe));
    }

    [Theory]
    [InlineData(true, true, true, false, true)]
    [InlineData(false, true, true, false, false)]  // burner out
    [InlineData(true, false, true, false, false)]  // the pot has boiled already
    [InlineData(true, true, false, false, false)]  // an ingredient is missing
    [InlineData(true, true, true, true, false)]    // boiling already
    public void The_pot_boils_on_the_lit_burner_with_everything_in_once(bool lit, bool potActive, bool allIn, bool started, bool boils)
    {
        // All three conditions must hold and boiling must not have started. Each refused case
        // breaks just one of them.
        Assert.Equal(boils, PotRules.CanBoil(Item(59, active: lit), Item(10, active: potActive), allIn, started));
    }

    [Fact]
    public void Every_ingredient_must_be_in()
    {
        GameItem[] four = [Item(12, used: true), Item(11, used: true), Item(13, used: true), Item(14, used: false)];
        Assert.False(PotRules.AllIn(four));
        four[3].hasBeenUsed = true;
        Assert.True(PotRules.AllIn(four));
        // A missing item counts as not in, even beside one that has been used.
        Assert.False(PotRules.AllIn([Item(12, used: true), null]));
    }

    [Theory]
    [InlineData(true, true, true, true, false, false)]    // standing there
    [InlineData(true, true, false, true, false, false)]   // in the toolbox
    [InlineData(true, true, true, false, false, true)]    // boiled, Blumumbo not taken
    [InlineData(true, true, true, false, true, false)]    // boiled, Blumumbo taken
    public void The_pot_stands_until_it_boils_then_the_Blumumbo_waits_until_taken(bool visible, bool collected, bool used, bool active, bool blumumboTaken, bool blumumbo)
    {
        var pot = Item(10, active: active, visible: visible, collected: collected, used: used);
        // Standing on the cooker takes all four flags. In the second case used is false, so the
        // pot is still in the toolbox; in the last two it is inactive, so it has boiled and only
        // the Blumumbo's own collected flag decides what shows.
        Assert.Equal(visible && collected && used && active, PotRules.IsOnCooker(pot));
        Assert.Equal(blumumbo, PotRules.ShowsBlumumbo(pot, Item(18, collected: blumumboTaken)));
    }

    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(0, false, true, false)]   // cold oven
    [InlineData(0, true, false, false)]   // nothing on the rack
    [InlineData(1, true, true, false)]    // dried already
    [InlineData(2, true, true, false)]    // crushed counts as dried
    public void The_plant_dries_fresh_in_the_lit_oven_only(int variant, bool lit, bool inOven, bool dries)
    {
        var plant = Item(28, variant: variant);

        Assert.Equal(dries, DryingRules.Dry(plant, Item(37, active: lit), inOven));
        // Dry changes the plant as it answers: variant 0 becomes 1 on success. A refusal leaves
        // the variant alone, so a crushed plant stays at 2.
        Assert.Equal(dries ? 1 : variant, plant.selectedVariant);
        // Any variant other than 0 counts as dried, so the crushed plant does too.
        Assert.Equal(variant != 0 || dries, DryingRules.IsDried(plant));
    }

    [Theory]
    [InlineData(0, false, true, false)]   // fresh, in the toolbox: goes in
    [InlineData(1, false, false, false)]  // dried, in the toolbox: stays out
    [InlineData(1, true, false, true)]    // dried, in the oven: comes back
    [InlineData(0, true, false, false)]   // fresh, in the oven: stays to dry
    public void The_fresh_plant_goes_in_and_the_dried_one_comes_out(int variant, bool inOven, bool putIn, bool takeBack)
    {
        var plant = Item(28, variant: variant, collected: true, used: inOven);

        // The second argument is the plant itself while it is in the toolbox and null once it is
        // in the oven. A dried plant is refused in either place.
        Assert.Equal(putIn, DryingRules.CanPutIn(plant, inOven ? null : plant));
        // Coming back needs both a dried plant and one that is in the oven, which the used flag
        // tells. Variant 1 in the toolbox therefore gives false.
        Assert.Equal(takeBack, DryingRules.CanTakeBack(plant));
        Assert.Equal(inOven, DryingRules.IsInOven(plant));
    }
}
