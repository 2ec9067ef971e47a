namespace OddRoom.Tests.State;

/// <summary>A small puzzle model of the tests' own: three pieces with distinct ids, a move count, a progress fraction.</summary>
public sealed class TestPuzzleModel
{
    public int moves;
    public float progress;
    public List<TestPiece> pieces = new();

    public static TestPuzzleModel Fresh() => new() { pieces = [new() { id = 1 }, new() { id = 2 }, new() { id = 3 }] };

    /// <summary>The model's own check of a read file.</summary>
    public static string? ProblemOf(TestPuzzleModel model)
    {
        if (model.pieces.Count != 3) return "the puzzle has three pieces";
        if (model.pieces.Select(p => p.id).Distinct().Count() != 3) return "a piece id appears twice";
        return null;
    }
}

public sealed class TestPiece
{
    public int id;
    public int colour;
}
