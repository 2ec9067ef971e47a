/*
 * Checks the design data of the room against itself and, for the flowers and the worms, against
 * the game's own rule classes, without starting the game. Each test takes one puzzle from the
 * shared model and shows that the clue the player sees leads to the stored solution. A change to a
 * solution, a sprite name or a clue therefore has to be made in all the places that speak of it.
 */
namespace OddRoom.Tests.Design;

/// <summary>Every puzzle's answer can be read off a clue in the room.</summary>
public sealed class ClueTests
{
    private static RoomModel Model => DesignFiles.Model;
    /// <summary>
    /// Single throws on an unknown id and also on one used twice, so each lookup checks the item
    /// list as well.
    /// </summary>
    private static ItemRecord ItemById(int id) => DesignFiles.Items.Single(i => i.Id == id);

    [Fact]
    public void Petal_counts_put_the_flowers_in_the_shelf_order()
    {
        var f = Model.Flowers;
        // No two flowers may share a petal count, or the dots on a shelf cell would fit more than
        // one flower.
        Assert.Equal(f.Solution.Count, f.Petals.Values.Distinct().Count());
        Assert.Equal(f.CellDots, f.Solution.Select(name => f.Petals[name]));
        // Sorted, the two rows must be equal: the start is the solution in another order, with
        // nothing missing or doubled.
        Assert.Equal(f.Solution.Order(), f.Start.Order());
        // The clue data is the shelf's own: the game's start order and solution.
        Assert.Equal(OddRoom.Puzzles.FlowerShelfRules.InitialArrangement(), f.Start);
        Assert.Equal(OddRoom.Puzzles.FlowerShelfRules.Solution(), f.Solution);
    }

    [Fact]
    public void The_tray_carving_shows_the_solved_row_and_the_row_can_be_reached_from_the_start()
    {
        var w = Model.Worms;
        // The carving uses short names: hole stands for the empty place, stored as null, and an
        // entry x becomes worm_button_x.
        Assert.Equal(w.Solution, w.Carving.Select(c => c == "hole" ? "null" : "worm_button_" + c));

        // The game's own rules say which row is in order and where a worm may crawl.
        Assert.Equal(OddRoom.Puzzles.WormRules.CorrectPositons, w.Solution);
        // The pattern rejects a null plan and an empty one alike, so at least one move has to lead
        // from the start to the solved row.
        Assert.True(RoomFinisher.WormPlan(w.Start, w.MovesDown) is { Count: > 0 }, "the worms can never reach the carved row");
    }

    [Fact]
    public void The_portrait_the_worms_reveal_is_coloured_like_the_solution()
    {
        Assert.Equal(Model.Alien.Solution.OrderBy(p => p.Key), Model.Alien.Portrait.OrderBy(p => p.Key));
        var reveal = Model.Triggers.Single(t => t.When.SequenceEqual(["solved:worms"]));
        Assert.Equal(Model.Alien.PortraitVariant, reveal.Effects!.Variant[Model.Alien.PortraitItem]);
        // The portrait must not begin in its solved look, or the answer would show before the
        // worms are solved.
        Assert.NotEqual(Model.Alien.PortraitVariant, ItemById(Model.Alien.PortraitItem).SelectedVariant);
        // Each colour the portrait asks for can be made available on the palette.
        var paletteColours = Model.Interactions.Where(i => i.Object == "palette").Select(i => i.Effects!.EnableColor!).ToList();
        Assert.Equal(paletteColours.Distinct(), paletteColours);
        // Keeps the colours the palette lacks, so that a failure lists them by name.
        Assert.Empty(Model.Alien.Portrait.Values.Distinct().Where(c => !paletteColours.Contains(c)).ToList());
    }

    [Fact]
    public void Each_lamp_colour_shows_the_sign_its_dial_must_be_turned_to()
    {
        var lamp = ItemById(Model.LampSymbols.LightsItem);
        // The index k ties three lists together: colour k has a button that sets the lights to
        // variant k, which shows the sign for dial k. Reordering one list means reordering the
        // others.
        for (var k = 0; k < Model.LampSymbols.Dials.Count; k++)
        {
            var colour = Model.LampSymbols.Colours[k];
            var button = Model.Interactions.Single(i => i.Object == "lamp_button_" + colour);
            Assert.Equal(k, button.Effects!.Variant[Model.LampSymbols.LightsItem]);

            var lampSprite = lamp.SpriteVariantNames[k];          // lamp_<colour>_<sign>
            var dialAnswer = ItemById(Model.LampSymbols.Dials[k]).CorrectSelectionSpriteName; // symbol_<colour>_<sign>
            Assert.StartsWith($"lamp_{colour}_", lampSprite, StringComparison.Ordinal);
            Assert.StartsWith($"symbol_{colour}_", dialAnswer, StringComparison.Ordinal);
            // Cuts off both prefixes and compares the signs that are left. The checks above come
            // first because the cut goes by length alone.
            Assert.Equal(lampSprite[$"lamp_{colour}_".Length..], dialAnswer[$"symbol_{colour}_".Length..]);
        }
    }

    [Fact]
    public void The_star_chart_pieces_show_every_planet_once_in_its_right_look()
    {
        var shown = Model.Planets.Chart.SelectMany(piece => piece.Value).ToList();
        Assert.Equal(Model.Planets.Items.Count, shown.Select(s => s.Key).Distinct().Count());
        // Together with the line above: as many different planets as there are items, and no
        // planet shown twice, so each one appears exactly once.
        Assert.Equal(shown.Count, shown.Select(s => s.Key).Distinct().Count());
        foreach (var (planet, look) in shown)
        {
            var id = Model.Cyclers[planet];
            Assert.Equal($"{planet}_{look}", ItemById(id).CorrectSelectionSpriteName);
        }
        // The pieces are the papers the board takes, and each lies somewhere in the room.
        var boardPapers = Model.Interactions.Where(i => i.Object == "board").Select(i => i.With!.Value);
        // Compared as sorted lists, so a paper that the board takes twice would fail as well as a
        // missing one.
        Assert.Equal(Model.Planets.Chart.Keys.Order(), boardPapers.Order());
        Assert.All(Model.Planets.Chart.Keys, id => Assert.Contains(Model.Pickups.Values, p => p.Item == id));
    }

    [Fact]
    public void The_pill_comes_from_the_face_the_chalk_drawing_shows()
    {
        var m = Model.Mushrooms;
        var face = ItemById(m.Face);
        // A trigger without effects gives null here, and the comparison with true passes over it.
        // Exactly one trigger may reveal the reward.
        var reveal = Model.Triggers.Single(t => t.Effects?.Show.Contains(m.Reward) == true);
        Assert.Equal([$"variant:{m.Face}={m.Variant}"], reveal.When);
        // The variant that sets off the trigger must also be the look stored as the right one for
        // the face, so that the clue and the reward agree.
        Assert.Equal(face.CorrectSelectionSpriteName, face.SpriteVariantNames[m.Variant]);
        Assert.Equal(m.Face, Model.Cyclers["mushroom_face_red"]);
    }
}
