namespace OddRoom.Puzzles;

/// <summary>The flower shelf's saved record: which flower stands in each cell, and whether the row was ever right.</summary>
public sealed class ShelfPuzzleModel
{
    /// <summary>Index = cell number, value = the name of the flower standing there.</summary>
    public string[] flowerPositions = [];

    /// <summary>Once true, never set back.</summary>
    public bool isPuzzleSolved;

    public ShelfPuzzleModel()
    {
    }

    public ShelfPuzzleModel(string[] flowerPositions, bool isPuzzleSolved)
    {
        this.flowerPositions = flowerPositions;
        this.isPuzzleSolved = isPuzzleSolved;
    }
}
