/*
 * Checks the rules of a seven-slot row in which three purple and three pink worms change sides
 * across one hole. The first tests ask WormRules for single moves and for the order check alone.
 * The last uses the same calls as move generator and goal test of a breadth-first search, which
 * shows that the rules fit together into a puzzle that can be solved.
 */
using OddRoom.Puzzles;

namespace OddRoom.Tests.Puzzles;

/// <summary>The worm row's rules on a row of names, without a game.</summary>
public sealed class WormRulesTests
{
    /// <summary>
    /// The hole is written "" here, while the rules take null for it, so the tests convert this row
    /// before using it. The solved order has the pinks in slots 0 to 2 and the purples in 4 to 6.
    /// </summary>
    private static readonly string[] Start =
        ["worm_button_purple1", "worm_button_purple2", "worm_button_purple3", "", "worm_button_pink1", "worm_button_pink2", "worm_button_pink3"];

    private static bool[] Empties(string row) => row.Select(c => c == '.').ToArray();

    [Theory]
    // Row of seven: '.' free, 'w' a worm. From slot, the target crawling down (to higher slots) and up.
    [InlineData("www.www", 2, 3, null)]
    [InlineData("www.www", 4, null, 3)]
    [InlineData("www.www", 1, 3, null)]
    [InlineData("www.www", 5, null, 3)]
    [InlineData("www.www", 0, null, null)]
    [InlineData("www.www", 6, null, null)]
    [InlineData("ww.wwww", 1, 2, null)]
    [InlineData("ww.wwww", 3, null, 2)]
    [InlineData("ww.wwww", 6, null, null)]
    [InlineData(".wwwwww", 1, null, 0)]
    [InlineData(".wwwwww", 2, null, 0)]
    [InlineData("wwwwww.", 5, 6, null)]
    [InlineData("wwwwww.", 4, 6, null)]
    [InlineData("wwwwww.", 6, null, null)]
    public void A_worm_crawls_one_hole_on_or_jumps_one_worm_and_never_further(string row, int slot, int? down, int? up)
    {
        Assert.Equal(down, WormRules.CheckMoveDown(Empties(row), slot));
        Assert.Equal(up, WormRules.CheckMoveUp(Empties(row), slot));
    }

    public static TheoryData<string?[], bool> Rows => new()
    {
        { ["worm_button_pink1", "worm_button_pink2", "worm_button_pink3", null, "worm_button_purple1", "worm_button_purple2", "worm_button_purple3"], true },
        // In order but the hole elsewhere: slot 3 holds a worm whose name is not "null".
        { ["worm_button_pink1", "worm_button_pink2", "worm_button_pink3", "worm_button_purple1", null, "worm_button_purple2", "worm_button_purple3"], false },
        { ["worm_button_pink2", "worm_button_pink1", "worm_button_pink3", null, "worm_button_purple1", "worm_button_purple2", "worm_button_purple3"], false },
        { [.. Start.Select(s => s == "" ? null : s)], false },
        // A worm named "null" would not be a worm; nothing at all is not out of order.
        { [null, null, null, null, null, null, null], true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_is_in_order_when_no_worm_stands_where_another_name_belongs(string?[] row, bool inOrder) =>
        Assert.Equal(inOrder, WormRules.IsCorrectOrder(row));

    [Fact]
    public void The_carved_order_can_be_reached_from_the_start_and_in_no_fewer_than_fifteen_moves()
    {
        // WormRules does not know which way a worm faces, so the search supplies it: purples go to
        // higher slots, pinks to lower ones, and neither turns back.
        var down = new Dictionary<string, bool>
        {
            ["worm_button_purple1"] = true, ["worm_button_purple2"] = true, ["worm_button_purple3"] = true,
            ["worm_button_pink1"] = false, ["worm_button_pink2"] = false, ["worm_button_pink3"] = false,
        };
        var start = Start.Select(s => s == "" ? null : s).ToArray();
        // Holds the fewest moves to each row found. The queue is first in, first out, so the first
        // arrival is the shortest and TryAdd can ignore later ones.
        var seen = new Dictionary<string, int> { [Key(start)] = 0 };
        var queue = new Queue<string?[]>([start]);
        int? best = null;
        while (queue.Count > 0 && best is null)
        {
            var row = queue.Dequeue();
            var moves = seen[Key(row)];
            if (WormRules.IsCorrectOrder(row)) best = moves;
            var empty = row.Select(w => w is null).ToArray();
            for (var i = 0; i < row.Length; i++)
            {
                if (row[i] is not { } worm) continue;
                var to = down[worm] ? WormRules.CheckMoveDown(empty, i) : WormRules.CheckMoveUp(empty, i);
                if (to is not { } t) continue;
                // The move is made on a copy, because the loop goes on trying other worms from
                // this same row and its empty array.
                var next = (string?[])row.Clone();
                (next[t], next[i]) = (worm, null);
                if (seen.TryAdd(Key(next), moves + 1)) queue.Enqueue(next);
            }
        }
        // If the queue ran dry, best would still be null and fail here. Six worms go four slots
        // each, 24 in all, so fifteen moves means nine jumps of two and six crawls of one.
        Assert.Equal(15, best);

        static string Key(string?[] row) => string.Join(",", row.Select(w => w ?? "-"));
    }
}
