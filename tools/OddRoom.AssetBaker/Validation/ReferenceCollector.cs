namespace OddRoom.AssetBaker.Validation;

/// <summary>Gathers the name uses and the problems found while reading the data files.</summary>
internal sealed class ReferenceCollector
{
    public List<AssetReference> References { get; } = new();

    public List<ValidationProblem> Problems { get; } = new();

    public void Add(ReferenceKind kind, string? name, string where)
    {
        // An empty name means "none" everywhere in the game's data.
        if (string.IsNullOrEmpty(name)) return;
        References.Add(new AssetReference(kind, name, where));
    }

    public void Problem(ProblemKind kind, string where, string message) => Problems.Add(new ValidationProblem(kind, where, message));
}
