/*
 * Checks the shelf's row logic directly on string arrays and models, with no game running. A row
 * is an array of eight flower names indexed by cell, and the tests change it in place through Swap
 * and compare it with the solution through Matches. Two theories add the refused cells and the
 * saved models that may or may not be loaded.
 */
using OddRoom.Puzzles;

namespace OddRoom.Tests.Puzzles;

/// <summary>The shelf's rules without a scene: swaps, the solved test and what a saved model must hold.</summary>
public sealed class FlowerShelfRulesTests
{
    [Fact]
    public void Four_swaps_solve_the_start_order_and_flower6_already_stands_in_its_cell()
    {
        var row = FlowerShelfRules.InitialArrangement();
        Assert.Equal("flower6", row[5]);
        foreach (var (a, b) in new[] { (0, 7), (2, 6), (1, 4), (3, 4) })
        {
            // Asked before each swap, so a row that came right after three swaps would fail here.
            // The cells follow the start order: (0, 7) brings flower1 to cell 0 and flower8 to
            // cell 7, and (3, 4) ends by exchanging flower5 and flower4.
            Assert.False(FlowerShelfRules.Matches(row, FlowerShelfRules.Solution()));
            Assert.True(FlowerShelfRules.Swap(row, a, b));
            Assert.True(FlowerShelfRules.IsWholeRow(row));
        }
        Assert.True(FlowerShelfRules.Matches(row, FlowerShelfRules.Solution()));
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(-1, 2, false)]
    [InlineData(2, 8, false)]
    public void A_swap_with_itself_changes_nothing_and_a_cell_off_the_shelf_is_refused(int a, int b, bool done)
    {
        var row = FlowerShelfRules.InitialArrangement();
        // The result says whether both cells lie on the shelf, not whether the row changed: (3, 3)
        // gives true and leaves the row alone.
        Assert.Equal(done, FlowerShelfRules.Swap(row, a, b));
        Assert.Equal(FlowerShelfRules.InitialArrangement(), row);
    }

    public static TheoryData<string[], bool, bool> Models => new()
    {
        // The row, the solved flag, and whether a file holding them can be used.
        { [], false, true },
        { FlowerShelfRules.InitialArrangement(), false, true },
        { FlowerShelfRules.Solution(), true, true },
        { ["flower1", "flower1", "flower3", "flower4", "flower5", "flower6", "flower7", "flower8"], false, false },
        { ["flower1", "flower2", "flower3", "flower4", "flower5", "flower6", "flower7"], false, false },
        { ["flower1", "flower2", "flower3", "flower4", "flower5", "flower6", "flower7", "flower9"], false, false },
        { ["flower1", "flower2", "flower3", "flower4", "flower5", "flower6", "flower7", "flower8", "flower8"], false, false },
        // A solved shelf keeps its reward whatever its row says.
        { ["flower1", "flower1", "flower3"], true, true },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_saved_model_is_usable_when_it_holds_no_row_or_the_eight_flowers_once_each(string[] row, bool solved, bool usable)
    {
        // ProblemOf answers null for a usable model, so usable is compared with that null.
        Assert.Equal(usable, FlowerShelfRules.ProblemOf(new ShelfPuzzleModel(row, solved)) is null);
    }

    [Fact]
    public void Only_an_exact_row_in_order_is_solved()
    {
        Assert.True(FlowerShelfRules.Matches(FlowerShelfRules.Solution(), FlowerShelfRules.Solution()));
        Assert.False(FlowerShelfRules.Matches(FlowerShelfRules.Solution()[..7], FlowerShelfRules.Solution()));
        Assert.False(FlowerShelfRules.Matches(["flower2", "flower1", "flower3", "flower4", "flower5", "flower6", "flower7", "flower8"], FlowerShelfRules.Solution()));
        Assert.True(FlowerShelfRules.NeedsInitialArrangement(null));
        // An empty row asks for the start order even with the solved flag set.
        Assert.True(FlowerShelfRules.NeedsInitialArrangement(new ShelfPuzzleModel([], true)));
        Assert.False(FlowerShelfRules.NeedsInitialArrangement(FlowerShelfRules.NewModel()));
    }
}
