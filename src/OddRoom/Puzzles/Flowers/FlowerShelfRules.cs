namespace OddRoom.Puzzles;

/// <summary>
/// The flower shelf's rules on its arrangement, with no scene object: the start order, the
/// solution, a swap of two cells, the solved test and what a saved model must hold. The
/// walkthrough checker plays the shelf through these too.
/// </summary>
public static class FlowerShelfRules
{
    public const int CellCount = 8;

    /// <summary>The order of a new game, cell 0 to cell 7.</summary>
    public static string[] InitialArrangement() => ["flower8", "flower4", "flower7", "flower5", "flower2", "flower6", "flower3", "flower1"];

    /// <summary>Cell k holds flower k + 1.</summary>
    public static string[] Solution() => ["flower1", "flower2", "flower3", "flower4", "flower5", "flower6", "flower7", "flower8"];

    public static ShelfPuzzleModel NewModel() => new(InitialArrangement(), false);

    /// <summary>A missing model, or one with no arrangement, starts over from the initial arrangement.</summary>
    public static bool NeedsInitialArrangement(ShelfPuzzleModel? model) => model?.flowerPositions is not { Length: > 0 };

    /// <summary>Same length, same names in the same order.</summary>
    public static bool Matches(string[] flowerPositions, string[] correct) => flowerPositions.AsSpan().SequenceEqual(correct);

    /// <summary>Every one of the eight flowers stands in exactly one of the eight cells.</summary>
    public static bool IsWholeRow(string[] flowerPositions) =>
        flowerPositions.Length == CellCount && flowerPositions.Order(StringComparer.Ordinal).SequenceEqual(Solution(), StringComparer.Ordinal);

    /// <summary>The two cells change flowers; a cell with itself changes nothing. False for a cell off the shelf.</summary>
    public static bool Swap(string[] flowerPositions, int cellA, int cellB)
    {
        if (cellA < 0 || cellB < 0 || cellA >= flowerPositions.Length || cellB >= flowerPositions.Length) return false;
        var a = flowerPositions[cellA];
        flowerPositions[cellA] = flowerPositions[cellB];
        flowerPositions[cellB] = a;
        return true;
    }

    /// <summary>
    /// What a saved model must hold: no arrangement (read as a new one), or the eight flowers once
    /// each. A solved shelf is kept whatever its row says, so a damaged row never takes the reward
    /// back; the shelf then stands in the solved order.
    /// </summary>
    public static string? ProblemOf(ShelfPuzzleModel model)
    {
        if (model.isPuzzleSolved || model.flowerPositions.Length == 0 || IsWholeRow(model.flowerPositions)) return null;
        return "the shelf's row must hold flower1 to flower8 once each";
    }
}
